#!/bin/bash
# Clients held at p99 < 50 ms: scaleout.sh for each server count and client count, ROUNDS times in turn, one
# line per run, then the median p99 per point and the largest client count whose median holds.
# Usage: bench/Quorvalen.RoomsLoad/scaleseries.sh "0:400,500 1:400,500 2:800,1000 4:1600,2000" [ROUNDS] [SECONDS]
#   (0 = one server without Redis, the baseline; N = N servers sharing one Redis)
# The cores come from scaleout.sh's variables (CORES_PER_SERVER, REDIS_CPU, GENERATOR_CPUS); WARMUP defaults to 15 s;
# COOLDOWN seconds of rest after each run (a run started right after a badly overloaded one was often slower).
set -eu
cd "$(dirname "$0")/../.."
plan=${1:-"0:400,500 1:400,500 2:800,1000 4:1600,2000"}; rounds=${2:-3}; seconds=${3:-15}
export WARMUP=${WARMUP:-15}
dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
results=/tmp/quorvalen-scaleseries-$$.txt
: >"$results"
for r in $(seq "$rounds"); do
  for entry in $plan; do
    servers=${entry%%:*}
    for clients in ${entry#*:}; do
      clients=${clients//,/ }
      for c in $clients; do
        log=$(SKIP_BUILD=1 SERVERS=$servers bash bench/Quorvalen.RoomsLoad/scaleout.sh "$c" "$seconds" 2>&1 || true)
        p99=$(grep "latency p99 " <<<"$log" | awk '{print $5}' | head -1 || true)
        cpu=$(grep "server CPU" <<<"$log" | awk '{print $3}' | head -1 || true)
        rcpu=$(grep "redis CPU" <<<"$log" | awk '{print $3}' | head -1 || true)
        calls=$(grep "calls received per second" <<<"$log" | awk '{print $5}' | head -1 || true)
        load=$(grep "load average before" <<<"$log" | sed 's/.*before: //' | awk '{print $1}' || true)
        gcpu=$(grep "load generator CPU" <<<"$log" | awk '{print $4}' | head -1 || true)
        split=$(grep "within a server" <<<"$log" | sed 's/.*server  //' || true)
        line="round $r servers $servers clients $c p99 ${p99:-NaN} serverCPU ${cpu:-NaN} redisCPU ${rcpu:-0} calls/s ${calls:-0} load ${load:-?} generatorCPU ${gcpu:-?} | ${split:-}"
        echo "$line" | tee -a "$results"
        sleep "${COOLDOWN:-0}"
      done
    done
  done
done
echo "== median p99 per point"
python3 - "$results" <<'PY'
import sys, statistics, collections
points = collections.defaultdict(list)
for line in open(sys.argv[1]):
    f = line.split()
    points[(int(f[3]), int(f[5]))].append((float(f[7]), float(f[9]), float(f[11]), float(f[13])))
held = {}
for (servers, clients), runs in sorted(points.items()):
    p99 = statistics.median(r[0] for r in runs)
    cpu = statistics.median(r[1] for r in runs)
    rcpu = statistics.median(r[2] for r in runs)
    calls = statistics.median(r[3] for r in runs)
    us = cpu * 1e6 / calls if calls else float('nan')
    print(f"servers {servers} clients {clients}: p99 {p99:.1f} ms (runs {', '.join(f'{r[0]:.0f}' for r in runs)}), server CPU {cpu:.2f} cores = {us:.2f} us per relayed call, redis {rcpu:.2f} cores")
    if p99 < 50:
        held[servers] = max(held.get(servers, 0), clients)
print("held:", ", ".join(f"{'1 without Redis' if s == 0 else f'{s} on Redis'}: {c}" for s, c in sorted(held.items())))
base = held.get(0)
for s in (2, 4):
    if base and s in held:
        print(f"efficiency at N={s}: {held[s]} / ({s} x {base}) = {held[s] / (s * base):.2f}")
PY
