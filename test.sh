#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian machine (as root), starts the services they use, then runs them.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null || need+=(xvfb xauth)
command -v xdpyinfo >/dev/null || need+=(x11-utils)
command -v xdotool >/dev/null && command -v import >/dev/null || need+=(xdotool imagemagick)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libegl1)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
# The emoji pictures are drawn from this font.
dpkg -s fonts-noto-color-emoji >/dev/null 2>&1 || need+=(fonts-noto-color-emoji)
command -v pg_ctlcluster >/dev/null || need+=(postgresql)
command -v redis-server >/dev/null || need+=(redis-server)
# Voice chat: OpenAL Soft for the microphone and the voices of the others.
dpkg -s libopenal1 >/dev/null 2>&1 || need+=(libopenal1)
# The clipboard: TextCopy runs xsel on X11.
command -v xsel >/dev/null || need+=(xsel)
# Pictures go to the clipboard through xclip.
command -v xclip >/dev/null || need+=(xclip)
# The notification tests start a session bus of their own.
command -v dbus-daemon >/dev/null || need+=(dbus)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "missing packages: ${need[*]} (run as root to install them)" >&2
    exit 1
  fi
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# A display for the window tests.
export DISPLAY="${TAMBLOR_TEST_DISPLAY:-:97}"
if ! xdpyinfo -display "$DISPLAY" >/dev/null 2>&1; then
  n="${DISPLAY#:}"
  rm -f "/tmp/.X${n}-lock" "/tmp/.X11-unix/X${n}"
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/tmp/tamblor-xvfb.log 2>&1 &
  for _ in $(seq 100); do xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 && break; sleep 0.1; done
  xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 || { echo "Xvfb did not start on $DISPLAY" >&2; cat /tmp/tamblor-xvfb.log >&2; exit 1; }
fi

# PostgreSQL for the server's second database provider.
pg_version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
if ! pg_lsclusters -h | grep -q online; then
  pg_lsclusters -h | grep -q . || pg_createcluster "$pg_version" main >/dev/null
  pg_ctlcluster "$pg_version" main start
fi
# Every test server keeps a bounded pool and a few reader connections open, and the test projects run side by
# side: the default 100 connections run out.
if [ "$(su postgres -c "psql -qtAc 'SHOW max_connections'")" -lt 400 ]; then
  su postgres -c "psql -qc 'ALTER SYSTEM SET max_connections = 400'" >/dev/null
  pg_ctlcluster "$pg_version" main restart
fi
su postgres -c "psql -qtAc \"SELECT 1 FROM pg_roles WHERE rolname='tamblor'\"" | grep -q 1 ||
  su postgres -c "psql -qc \"CREATE ROLE tamblor LOGIN SUPERUSER PASSWORD 'tamblor'\""
export TAMBLOR_TEST_POSTGRES="Host=127.0.0.1;Port=5432;Username=tamblor;Password=tamblor;Database=postgres"

# Redis for the scaled-out cluster tests.
if ! redis-cli -p 6379 ping >/dev/null 2>&1; then
  redis-server --port 6379 --bind 127.0.0.1 --save '' --daemonize yes >/dev/null
fi
export TAMBLOR_TEST_REDIS="127.0.0.1:6379"

mkdir -p artifacts
# The console keeps the whole run; the failures are repeated at the end, where a truncated log still shows them.
set +e
dotnet test Tamblor.sln -c Release --logger "console;verbosity=normal" --results-directory artifacts/test-results "$@" 2>&1 |
  tee artifacts/test-output.log
status=${PIPESTATUS[0]}
set -e
if [ "$status" -ne 0 ]; then
  echo
  echo "=== failed tests ==="
  grep -E -A 3 '^\s+Failed [A-Za-z_.]+' artifacts/test-output.log | cut -c1-240 | head -n 80
fi
exit "$status"
