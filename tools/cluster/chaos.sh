#!/usr/bin/env bash
# A fault run: a local three-node cluster on a Redis of its own, rooms under load from the load tool's chaos
# scenario, and meanwhile the nodes killed (SIGKILL) and restarted in turn and Redis restarted once.
#   tools/cluster/chaos.sh [SECONDS]     run for SECONDS (default 660), then print the load tool's summary
# Settings (environment): TAMBLOR_CHAOS_STATE (folder for pids, logs and the timeline; default /tmp/tamblor-chaos),
# TAMBLOR_CHAOS_REDIS_PORT (the run's own Redis, default 6380; never a shared one: it is restarted),
# TAMBLOR_CHAOS_ROOMS (default 300), TAMBLOR_CLUSTER_PORT, TAMBLOR_CLUSTER_SILO_PORT and TAMBLOR_CLUSTER_POSTGRES as for
# local-cluster.sh.
# Exit code: the load tool's (0 when nothing was lost or out of order between players whose nodes lived).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-660}"
state="${TAMBLOR_CHAOS_STATE:-/tmp/tamblor-chaos}"
redis_port="${TAMBLOR_CHAOS_REDIS_PORT:-6380}"
rooms="${TAMBLOR_CHAOS_ROOMS:-300}"
first_port="${TAMBLOR_CLUSTER_PORT:-5301}"
cluster="$root/tools/cluster/local-cluster.sh"
load="$root/tools/Tamblor.Load/bin/Release/net10.0/Tamblor.Load"

export TAMBLOR_CLUSTER_STATE="$state/cluster"
export TAMBLOR_CLUSTER_REDIS="127.0.0.1:$redis_port"
# Every player connects from 127.0.0.1 and signs in again after each fault.
export TAMBLOR_CLUSTER_ARGS="--Logging:LogLevel:Default=Warning --RateLimits:SignIn:PermitLimit=1000000000 --RateLimits:Account:PermitLimit=1000000000 --Realtime:MaxConnectionsPerAddress=100000"

say() { echo "$(date -u +%H:%M:%S) $*" | tee -a "$state/timeline.log"; }

start_redis() {
  nohup redis-server --port "$redis_port" --bind 127.0.0.1 --dir "$state/redis" --appendonly yes --save "" \
    > "$state/redis.log" 2>&1 &
  echo $! > "$state/redis.pid"
  for _ in $(seq 1 50); do redis-cli -p "$redis_port" ping >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "chaos: Redis on $redis_port did not start; see $state/redis.log" >&2
  exit 1
}

# Only the Redis this script started, by its recorded pid.
stop_redis() {
  local pid
  [ -f "$state/redis.pid" ] || return 0
  pid="$(cat "$state/redis.pid")"
  if kill -0 "$pid" 2>/dev/null && [[ "$(tr '\0' ' ' < "/proc/$pid/cmdline" 2>/dev/null)" == *redis-server*:"$redis_port"* ]]; then
    kill -TERM "$pid"
    while kill -0 "$pid" 2>/dev/null; do sleep 0.1; done
  fi
  rm -f "$state/redis.pid"
}

cleanup() {
  if [ -n "${load_pid:-}" ] && kill -0 "$load_pid" 2>/dev/null; then kill -INT "$load_pid"; wait "$load_pid" || true; fi
  "$cluster" stop || true
  stop_redis
}

if redis-cli -p "$redis_port" ping >/dev/null 2>&1; then
  echo "chaos: something already answers on port $redis_port; choose another TAMBLOR_CHAOS_REDIS_PORT" >&2
  exit 1
fi
mkdir -p "$state/redis"
: > "$state/timeline.log"
trap cleanup EXIT
trap 'exit 130' INT TERM
dotnet build "$root/tools/Tamblor.Load" -c Release -v q -nologo >/dev/null
start_redis
say "redis ready on $redis_port"
"$cluster" start 3 | tee -a "$state/timeline.log"
servers="http://127.0.0.1:$first_port,http://127.0.0.1:$((first_port + 1)),http://127.0.0.1:$((first_port + 2))"

"$load" chaos --server "$servers" --rooms "$rooms" --seconds "$seconds" > "$state/load.out" 2> "$state/load.err" &
load_pid=$!
until grep -q "^running for" "$state/load.err" 2>/dev/null; do
  kill -0 "$load_pid" 2>/dev/null || { cat "$state/load.err" >&2; exit 1; }
  sleep 1
done
say "load running: $rooms rooms for $seconds s"

# Faults, one at a time, each node killed twice or more over the run, Redis restarted once in the middle.
started=$SECONDS
# Sleeps in the background, so a signal ends the wait at once.
at() { local wait=$(( $1 - (SECONDS - started) )); if [ "$wait" -gt 0 ]; then sleep "$wait" & wait $!; fi; }
step=0
for node in 1 2 3 1 2 3 1 2 3; do
  kill_at=$(( 60 + step * 100 ))
  [ $(( kill_at + 70 )) -lt "$seconds" ] || break
  at "$kill_at"; say "$("$cluster" kill "$node")"
  at $(( kill_at + 40 )); say "restarting node $node"; say "$("$cluster" restart "$node")"
  if [ "$step" = 1 ]; then
    at $(( kill_at + 70 )); say "restarting redis"; stop_redis; start_redis; say "redis ready again"
  fi
  step=$((step + 1))
done

set +e
wait "$load_pid"
code=$?
load_pid=""
set -e
say "load finished (exit code $code)"
cat "$state/load.out"
exit "$code"
