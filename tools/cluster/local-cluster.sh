#!/usr/bin/env bash
# A local cluster of Tamblor servers on one machine: PostgreSQL for the accounts, Redis for membership.
#   tools/cluster/local-cluster.sh start [NODES]   build once, start NODES servers (default 3), wait until each is ready
#   tools/cluster/local-cluster.sh status          each node's address, pid and readiness
#   tools/cluster/local-cluster.sh stop            stop the nodes this script started (by their recorded pids), gracefully
# Settings (environment): TAMBLOR_CLUSTER_POSTGRES (connection string), TAMBLOR_CLUSTER_REDIS (host:port),
# TAMBLOR_CLUSTER_STATE (folder for pids, logs and data; default /tmp/tamblor-cluster), TAMBLOR_CLUSTER_PORT (first
# HTTP port, default 5301; silo ports start at that plus 100).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
state="${TAMBLOR_CLUSTER_STATE:-/tmp/tamblor-cluster}"
postgres="${TAMBLOR_CLUSTER_POSTGRES:-Host=127.0.0.1;Port=5432;Username=tamblor;Password=tamblor;Database=tamblor_cluster}"
redis="${TAMBLOR_CLUSTER_REDIS:-127.0.0.1:6379}"
first_port="${TAMBLOR_CLUSTER_PORT:-5301}"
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
  local cluster_id
  cluster_id="local-$(date +%s)"
  for i in $(seq 1 "$nodes"); do
    local port=$((first_port + i - 1))
    # The first node makes and migrates the store; the others start once it is ready.
    if [ "$i" = 2 ]; then wait_ready "$state/node-1.pid"; fi
    mkdir -p "$state/node-$i"
    TAMBLOR_ConnectionStrings__Postgres="$postgres" \
    TAMBLOR_ConnectionStrings__Redis="$redis" \
    TAMBLOR_Store__ReceiptKey="$(cat "$state/receipt.key")" \
    TAMBLOR_Realtime__Cluster__ClusterId="$cluster_id" \
    TAMBLOR_Realtime__Cluster__SiloPort=$((port + 100)) \
      nohup dotnet "$server_dll" --urls "http://127.0.0.1:$port" --Server:DataFolder="$state/node-$i" \
      > "$state/node-$i.log" 2>&1 &
    echo "$! $port" > "$state/node-$i.pid"
  done
  for pidfile in $(node_pids); do
    wait_ready "$pidfile"
    read -r pid port < "$pidfile"
    echo "ready  http://127.0.0.1:$port  pid $pid"
  done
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
    # Only a process this script started, and still the server: a recycled pid is left alone.
    if kill -0 "$pid" 2>/dev/null && tr '\0' ' ' < "/proc/$pid/cmdline" | grep -q "Tamblor.Server.dll"; then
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
  *) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 2 ;;
esac
