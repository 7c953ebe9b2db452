#!/bin/bash
# Clients held at p99 < 50 ms: scaleout.sh for each server count and client count, ROUNDS times in turn, one
# line per run, then the median p99 per point (with the servers' CPU per call and context switches per 1,000 calls)
# and the largest client count whose median holds.
# Usage: bench/Quorvalen.RoomsLoad/scaleseries.sh "0:400,500 1:400,500 2:800,1000 4:1600,2000" [ROUNDS] [SECONDS]
#   (0 = one server without Redis, the baseline; N = N servers sharing one Redis; NL = the same with both players of
#   every pair on one server; NI = N servers each on its own without Redis, pairs on one server: the machine's ceiling)
# The cores come from scaleout.sh's variables (CORES_PER_SERVER, REDIS_CPU, GENERATOR_CPUS); WARMUP defaults to 15 s;
# COOLDOWN seconds of rest after each run (a run started right after a badly overloaded one was often slower).
# BUILDS="main=/path/Quorvalen.Server.dll new=/other/Quorvalen.Server.dll" runs every point with Redis once per build,
# in turn (the order swapped every round, so that neither always goes first), and gives the medians per build; the
# baseline (0) runs with every build, each build's efficiency against its own. "name=dll+VAR=VALUE+VAR2=VALUE2" runs that
# build's servers with those variables (a runtime setting that has no runtimeconfig form, say). GENERATORS=K splits the clients over K generator processes (all on
# GENERATOR_CPUS) and takes the percentiles over all of them. A fresh server is still compiling its hot paths for some 20 s under
# load: WARMUP=25 measures what a server that has been up a while does.
set -eu
cd "$(dirname "$0")/../.."
plan=${1:-"0:400,500 1:400,500 2:800,1000 4:1600,2000"}; rounds=${2:-3}; seconds=${3:-15}
export WARMUP=${WARMUP:-15}
dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
results=$(mktemp /tmp/quorvalen-scaleseries.XXXXXX)
: >"$results"
for r in $(seq "$rounds"); do
  for entry in $plan; do
    servers=${entry%%:*}; count=${servers//[!0-9]/}; mode=${servers//[0-9]/}
    mode_env=(); [[ "$mode" == *L* || "$mode" == *I* ]] && mode_env+=(LOCAL_PAIRS=1); [[ "$mode" == *I* ]] && mode_env+=(NO_REDIS=1)
    for clients in ${entry#*:}; do
      clients=${clients//,/ }
      for c in $clients; do
        builds=(${BUILDS:-"-="})
        (( r % 2 )) || builds=($(printf '%s\n' "${builds[@]}" | tac))
        for build in "${builds[@]}"; do
          name=${build%%=*}; dll=${build#*=}; server_env=""
          [[ "$dll" == *+* ]] && server_env=${dll#*+} && dll=${dll%%+*}
          log=$(env SKIP_BUILD=1 SERVERS="$count" "${mode_env[@]}" ${dll:+SERVER_DLL="$dll"} ${server_env:+SERVER_ENV="${server_env//+/ }"} bash bench/Quorvalen.RoomsLoad/scaleout.sh "$c" "$seconds" "${GENERATORS:-1}" 2>&1 || true)
          p99=$(grep "latency p99 " <<<"$log" | awk '{print $5}' | tail -1 || true)
          cpu=$(grep "server CPU" <<<"$log" | awk '{print $3}' | head -1 || true)
          rcpu=$(grep "redis CPU" <<<"$log" | awk '{print $3}' | head -1 || true)
          calls=$(grep "calls received per second" <<<"$log" | awk '{print $5}' | tail -1 || true)
          switches=$(grep "server context switches" <<<"$log" | awk '{print $7}' | tail -1 || true)
          load=$(grep "load average before" <<<"$log" | sed 's/.*before: //' | awk '{print $1}' || true)
          gcpu=$(grep "load generator CPU" <<<"$log" | awk '{s += $4} END {print s}' || true)
          split=$(grep "within a server" <<<"$log" | sed 's/.*server  //' | tail -1 || true)
          per=$(grep -o "received [0-9]* of [0-9]* ([0-9.]* each)" <<<"$log" | awk '{p += $2; m += $4} END {if (p) printf "%.2f", m / p}' || true)
          line="round $r build $name servers $servers clients $c p99 ${p99:-NaN} serverCPU ${cpu:-NaN} redisCPU ${rcpu:-0} calls/s ${calls:-0} switches/1000calls ${switches:-NaN} load ${load:-?} generatorCPU ${gcpu:-?} | ${split:-}${per:+ | messages per publish received $per}"
          echo "$line" | tee -a "$results"
          sleep "${COOLDOWN:-0}"
        done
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
    points[(f[3], f[5], int(f[7]))].append((float(f[9]), float(f[11]), float(f[13]), float(f[15]), float(f[17])))
def median(values):
    values = [v for v in values if v == v]
    return statistics.median(values) if values else float('nan')
held = {}
def count(servers):
    return int(''.join(c for c in servers if c.isdigit()))
def order(servers):
    return (count(servers), servers)
def kind(servers):
    n = count(servers)
    if servers == '0':
        return '1 without Redis'
    if 'I' in servers:
        return f'{n} each without Redis, pairs on one'
    if 'L' in servers:
        return f'{n} on Redis, pairs on one'
    return f'{n} on Redis'
for (build, servers, clients), runs in sorted(points.items(), key=lambda p: (order(p[0][1]), p[0][0], p[0][2])):
    # A run that failed (no figure) counts as not held.
    p99 = statistics.median(r[0] if r[0] == r[0] else float('inf') for r in runs)
    cpu = median(r[1] for r in runs)
    rcpu = median(r[2] for r in runs)
    calls = median(r[3] for r in runs)
    switches = median(r[4] for r in runs)
    us = cpu * 1e6 / calls if calls else float('nan')
    label = "" if build == "-" else f"{build}: "
    print(f"{label}servers {servers} clients {clients}: p99 {p99:.1f} ms (runs {', '.join(f'{r[0]:.0f}' for r in runs)}), server CPU {cpu:.2f} cores = {us:.2f} us per call received, redis {rcpu:.2f} cores, {switches:.0f} context switches per 1000 calls")
    if p99 < 50:
        held[(build, servers)] = max(held.get((build, servers), 0), clients)
print("held:", ", ".join(f"{'' if b == '-' else b + ' '}{kind(s)}: {c}" for (b, s), c in sorted(held.items(), key=lambda h: (order(h[0][1]), h[0][0]))))
for build in sorted({b for (b, s) in held}):
    base = held.get((build, '0'))
    for (b, s), c in sorted(held.items(), key=lambda h: order(h[0][1])):
        n = count(s)
        if b == build and base and n > 0:
            print(f"{'' if build == '-' else build + ' '}efficiency, {kind(s)}: {c} / ({n} x {base}) = {c / (n * base):.2f}")
PY
