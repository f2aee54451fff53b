#!/usr/bin/env bash
# A local cluster of Tamblor servers on one machine: PostgreSQL for the accounts, Redis for membership.
#   tools/cluster/local-cluster.sh start [NODES]   build once, start NODES servers (default 3), wait until each is ready
#   tools/cluster/local-cluster.sh status          each node's address, pid and readiness
#   tools/cluster/local-cluster.sh stop            stop the nodes this script started (by their recorded pids), gracefully
#   tools/cluster/local-cluster.sh kill N          kill node N outright (SIGKILL), as a crash would
#   tools/cluster/local-cluster.sh restart N       start node N again (after kill or stop) and wait until it is ready
# Settings (environment): TAMBLOR_CLUSTER_POSTGRES (connection string), TAMBLOR_CLUSTER_REDIS (host:port),
# TAMBLOR_CLUSTER_STATE (folder for pids, logs and data; default /tmp/tamblor-cluster), TAMBLOR_CLUSTER_PORT (first
# HTTP port, default 5301), TAMBLOR_CLUSTER_SILO_PORT (first silo port, default the first HTTP port plus 100),
# TAMBLOR_CLUSTER_ARGS (more server arguments, e.g. raised limits for a load run).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
state="${TAMBLOR_CLUSTER_STATE:-/tmp/tamblor-cluster}"
postgres="${TAMBLOR_CLUSTER_POSTGRES:-Host=127.0.0.1;Port=5432;Username=tamblor;Password=tamblor;Database=tamblor_cluster}"
redis="${TAMBLOR_CLUSTER_REDIS:-127.0.0.1:6379}"
first_port="${TAMBLOR_CLUSTER_PORT:-5301}"
first_silo_port="${TAMBLOR_CLUSTER_SILO_PORT:-$((first_port + 100))}"
read -r -a extra_args <<< "${TAMBLOR_CLUSTER_ARGS:-}"
server_dll="$root/src/Tamblor.Server/bin/Release/net10.0/Tamblor.Server.dll"

node_pids() { ls "$state"/node-*.pid 2>/dev/null | sort -V; }

ready() { curl -fs -o /dev/null "http://127.0.0.1:$1/ready"; }

start() {
  local nodes="${1:-3}"
  if [ -n "$(node_pids)" ]; then
    echo "local-cluster: nodes are already recorded in $state; stop them first" >&2
    exit 1
  fi
  mkdir -p "$state"
  dotnet build "$root/src/Tamblor.Server" -c Release -v q -nologo >/dev/null
  # Every node signs and checks store receipts with one key; it lives in the state folder, readable by us only.
  if [ ! -s "$state/receipt.key" ]; then
    (umask 077; head -c 32 /dev/urandom | base64 | tr '+/' '-_' | tr -d '=\n' > "$state/receipt.key")
  fi
  # Restarted nodes rejoin the same cluster, so its id is kept with the pids.
  echo "local-$(date +%s)" > "$state/cluster-id"
  for i in $(seq 1 "$nodes"); do
    # The first node makes and migrates the store; the others start once it is ready.
    if [ "$i" = 2 ]; then wait_ready "$state/node-1.pid"; fi
    start_node "$i"
  done
  for pidfile in $(node_pids); do
    wait_ready "$pidfile"
    read -r pid port < "$pidfile"
    echo "ready  http://127.0.0.1:$port  pid $pid"
  done
}

start_node() {
  local i="$1" port=$((first_port + $1 - 1))
  mkdir -p "$state/node-$i"
  TAMBLOR_ConnectionStrings__Postgres="$postgres" \
  TAMBLOR_ConnectionStrings__Redis="$redis" \
  TAMBLOR_Store__ReceiptKey="$(cat "$state/receipt.key")" \
  TAMBLOR_Realtime__Cluster__ClusterId="$(cat "$state/cluster-id")" \
  TAMBLOR_Realtime__Cluster__SiloPort=$((first_silo_port + $1 - 1)) \
    nohup dotnet "$server_dll" --urls "http://127.0.0.1:$port" --Server:DataFolder="$state/node-$i" "${extra_args[@]}" \
    >> "$state/node-$i.log" 2>&1 &
  echo "$! $port" > "$state/node-$i.pid"
}

# The recorded pid of node N if it is still our server: a recycled pid is left alone.
live_pid() {
  local pid port
  [ -f "$state/node-$1.pid" ] || return 1
  read -r pid port < "$state/node-$1.pid"
  kill -0 "$pid" 2>/dev/null || return 1
  # Read whole first: grep -q ending the pipe early would fail it under pipefail.
  local cmdline
  cmdline="$(tr '\0' ' ' < "/proc/$pid/cmdline" 2>/dev/null)" || return 1
  [[ "$cmdline" == *Tamblor.Server.dll* ]] && echo "$pid"
}

kill_node() {
  local pid
  pid="$(live_pid "$1")" || { echo "local-cluster: node $1 is not running" >&2; exit 1; }
  kill -KILL "$pid"
  while kill -0 "$pid" 2>/dev/null; do sleep 0.1; done
  echo "killed node $1 (pid $pid)"
}

restart_node() {
  if live_pid "$1" >/dev/null; then echo "local-cluster: node $1 is still running" >&2; exit 1; fi
  [ -f "$state/cluster-id" ] || { echo "local-cluster: no cluster recorded in $state; start one first" >&2; exit 1; }
  start_node "$1"
  wait_ready "$state/node-$1.pid"
  read -r pid port < "$state/node-$1.pid"
  echo "ready  http://127.0.0.1:$port  pid $pid"
}

wait_ready() {
  local pid port
  read -r pid port < "$1"
  for _ in $(seq 1 120); do
    ready "$port" && return 0
    kill -0 "$pid" 2>/dev/null || { echo "local-cluster: node on $port exited; see ${1%.pid}.log" >&2; exit 1; }
    sleep 0.5
  done
  echo "local-cluster: node on $port not ready after 60 s; see ${1%.pid}.log" >&2
  exit 1
}

status() {
  for pidfile in $(node_pids); do
    read -r pid port < "$pidfile"
    local answer
    answer="$(curl -sS "http://127.0.0.1:$port/ready" 2>/dev/null || echo "no answer")"
    echo "http://127.0.0.1:$port  pid $pid  $(kill -0 "$pid" 2>/dev/null && echo running || echo gone)  $answer"
  done
}

stop() {
  for pidfile in $(node_pids); do
    read -r pid port < "$pidfile"
    if live_pid "$(basename "$pidfile" .pid | cut -d- -f2)" >/dev/null; then
      kill -TERM "$pid"
      for _ in $(seq 1 60); do kill -0 "$pid" 2>/dev/null || break; sleep 0.5; done
      kill -0 "$pid" 2>/dev/null && echo "local-cluster: node on $port still running after 30 s (pid $pid)" >&2
    fi
    echo "stopped http://127.0.0.1:$port"
    rm -f "$pidfile"
  done
}

case "${1:-}" in
  start) start "${2:-3}" ;;
  status) status ;;
  stop) stop ;;
  kill) kill_node "${2:?node number}" ;;
  restart) restart_node "${2:?node number}" ;;
  *) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 2 ;;
esac
