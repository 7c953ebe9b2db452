#!/bin/bash
# Several Release room servers sharing one Redis, each pinned to cores of its own, and the load generator with
# pairs spread so that half the rooms span two servers. SERVERS=0 runs one server without Redis (the baseline).
# Usage: SERVERS=2 bench/Quorvalen.RoomsLoad/scaleout.sh CLIENTS [SECONDS] [GENERATORS]
# TURNS_IN_STEP=1: every pair changes turns in the same frame (the generator before the turns were spread).
# LOCAL_PAIRS=1: both players of every pair on one server (no room spans two); with NO_REDIS=1 as well, the SERVERS
# run without Redis, each on its own: what the machine holds with nothing shared but the cores' host.
# LOAD_ARGS="--refereed": refereed matches (game version 2) instead of the old match's traffic.
# Cores: CORES_PER_SERVER each from core 0 up, Redis on REDIS_CPU, generators on GENERATOR_CPUS.
# The logs go to a directory of the run's own (printed).
set -euo pipefail
cd "$(dirname "$0")/../.."
logs=$(mktemp -d /tmp/quorvalen-scaleout.XXXXXX)
clients=${1:-1000}; seconds=${2:-15}; generators=${3:-1}
servers=${SERVERS:-2}; per=${CORES_PER_SERVER:-1}
redis_cpu=${REDIS_CPU:-14}; generator_cpus=${GENERATOR_CPUS:-6-13}
ulimit -n 200000 2>/dev/null || ulimit -n "$(ulimit -Hn)"
[[ -n "${SKIP_BUILD:-}" ]] || dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
[[ -n "${SKIP_BUILD:-}" ]] || dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
pids=(); urls=(); redis_pid=""; redis_arg=()
cleanup() {
  for p in "${pids[@]}"; do kill -TERM "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  [[ -n "$redis_pid" ]] && { kill "$redis_pid" 2>/dev/null; wait "$redis_pid" 2>/dev/null || true; }
}
trap cleanup EXIT
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
if (( servers > 0 )) && [[ -z "${NO_REDIS:-}" ]]; then
  rport=$(free_port)
  taskset -c "$redis_cpu" redis-server --port "$rport" --bind 127.0.0.1 --save "" --appendonly no >"$logs/redis.log" 2>&1 &
  redis_pid=$!
  for _ in $(seq 50); do redis-cli -p "$rport" ping >/dev/null 2>&1 && break; sleep 0.1; done
  redis_arg=(--redis "127.0.0.1:$rport")
fi
count=$(( servers > 0 ? servers : 1 ))
for i in $(seq 0 $((count - 1))); do
  port=$(free_port)
  first=$((i * per)); last=$((first + per - 1))
  # Runtime settings only when asked for: an environment variable overrides the server's own runtime configuration
  # (a TieredPGO=1 here would undo the server's choice to run without profile-guided tiering).
  runtime_env=(DOTNET_PerfMapEnabled="${PERFMAP:-0}")
  [[ -n "${WXORX:-}" ]] && runtime_env+=(DOTNET_EnableWriteXorExecute="$WXORX")
  [[ -n "${TIERED:-}" ]] && runtime_env+=(DOTNET_TieredCompilation="$TIERED")
  [[ -n "${TIERED_PGO:-}" ]] && runtime_env+=(DOTNET_TieredPGO="$TIERED_PGO")
  # SERVER_ENV="DOTNET_gcServer=0 ..." for the servers alone (not the generator).
  [[ -n "${SERVER_ENV:-}" ]] && read -ra extra <<<"$SERVER_ENV" && runtime_env+=("${extra[@]}")
  env "${runtime_env[@]}" taskset -c "$first-$last" dotnet "${SERVER_DLL:-src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll}" --urls "http://127.0.0.1:$port" \
    --max-connections 40000 --max-connections-per-address 40000 --max-connections-per-prefix 40000 --new-connections-per-prefix 0 \
    --health-checks-per-second 0 "${redis_arg[@]}" >"$logs/server-$i.log" 2>&1 &
  pids+=($!); urls+=("http://127.0.0.1:$port")
done
for u in "${urls[@]}"; do for _ in $(seq 100); do curl -sf "$u/health" >/dev/null && break; sleep 0.1; done; done
server_list=$(IFS=,; echo "${urls[*]}"); pid_list=$(IFS=,; echo "${pids[*]}")
echo "logs in $logs"
echo "servers: $server_list (pids $pid_list), redis pid ${redis_pid:-none}; load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
gen=()
for g in $(seq "$generators"); do
  taskset -c "$generator_cpus" dotnet bench/Quorvalen.RoomsLoad/bin/Release/net10.0/Quorvalen.RoomsLoad.dll \
    --server "$server_list" --clients $((clients / generators)) --seconds "$seconds" --server-pid "$pid_list" \
    ${redis_pid:+--redis-pid "$redis_pid"} --pool "Quorvalen$g" ${TURNS_IN_STEP:+--turns-in-step} ${LOCAL_PAIRS:+--local-pairs} --latency-out "$logs/latency-$g.txt" --warmup "${WARMUP:-5}" ${LOAD_ARGS:-} >"$logs/load-$g.log" 2>&1 &
  gen+=($!)
done
for p in "${gen[@]}"; do wait "$p" || echo "generator $p failed"; done
# What each server's channels carried over the whole run (publishes and messages per publish), from /health.
if [[ -n "$redis_pid" ]]; then for i in "${!urls[@]}"; do echo "server $i health: $(curl -s "${urls[$i]}/health")"; done; fi
for g in $(seq "$generators"); do echo "== generator $g"; grep -E "clients |latency p|ping p|mark to|calls received|server CPU|context switches|redis CPU|load generator CPU|not in a room|log lines|late |within a server" "$logs/load-$g.log"; done
if (( generators > 1 )); then
  # One percentile over every generator's calls, not one generator's.
  python3 - "$generators" "$logs" <<'PY'
import sys, collections
buckets = {"all": collections.Counter(), "spanning": collections.Counter()}
for g in range(1, int(sys.argv[1]) + 1):
    for line in open(f"{sys.argv[2]}/latency-{g}.txt"):
        label, index, count = line.split()
        buckets[label][int(index)] += int(count)
within = buckets["all"] - buckets["spanning"]
def percentile(counter, p):
    total = sum(counter.values()); seen = 0
    for i in sorted(counter):
        seen += counter[i]
        if seen >= total * p and seen > 0:
            return (i + 1) * 0.1
    return float("nan")
all_ = buckets["all"]
print(f"== all generators\ntimer call latency p50     {percentile(all_, 0.5):.1f} ms\ntimer call latency p99     {percentile(all_, 0.99):.1f} ms")
if buckets["spanning"]:
    print(f"p50 / p99 within a server  {percentile(within, 0.5):.1f} / {percentile(within, 0.99):.1f} ms; spanning two {percentile(buckets['spanning'], 0.5):.1f} / {percentile(buckets['spanning'], 0.99):.1f} ms")
PY
  total=0
  for g in $(seq "$generators"); do
    c=$(grep "calls received per second" "$logs/load-$g.log" | awk '{print $5}'); total=$((total + ${c:-0}))
  done
  echo "calls received per second  $total"
fi
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
