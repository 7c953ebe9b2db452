#!/bin/bash
# The room server against a bare SignalR relay on the same transport settings, same load, same run, taking turns
# ROUNDS times: server CPU per relayed message and the ratio of the two. The goal is a ratio of at most 1.2 (GOAL=x
# for another): the median ratio past it is said so and the script exits 1.
# Usage: bench/Quorvalen.RoomsLoad/compare.sh [CLIENTS] [SECONDS] [ROUNDS]
# ROOMS_LOAD="--refereed" ROOMS_CLIENTS=4000: the room server plays refereed matches with that many clients while
# the relay keeps the old traffic (the relay referees nothing): CPU per message received against the tuned relay's.
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-1000}; seconds=${2:-20}; rounds=${3:-2}; goal=${GOAL:-1.2}
logs=$(mktemp -d /tmp/quorvalen-compare.XXXXXX)
echo "logs in $logs"
ratios=()
for r in $(seq "$rounds"); do
  for server in rooms relay; do
    log="$logs/round-$r-$server.log"
    load=(); n=$clients
    [[ "$server" == rooms ]] && { read -ra load <<<"${ROOMS_LOAD:-}"; n=${ROOMS_CLIENTS:-$clients}; }
    SERVER=$server LOGS="$logs/round-$r-$server" bash bench/Quorvalen.RoomsLoad/run.sh "$n" "$seconds" 1 "${load[@]}" >"$log" 2>&1 || true  # its p99 goal is not this comparison's
    cpu=$(grep "server CPU" "$log" | awk '{print $3}')
    msgs=$(grep "wire messages/s to server" "$log" | awk '{print $5}')
    p99=$(grep "latency p99 " "$log" | awk '{print $5}')
    peak=$(grep "server memory peak" "$log" | awk '{print $6}')
    us=$(python3 -c "print(f'{$cpu * 1e6 / $msgs:.1f}')")
    echo "round $r $server: $cpu cores, $msgs msgs/s in, ${us} us CPU per message, p99 $p99 ms, peak $peak MB"
    eval "us_$server=$us"
  done
  ratio=$(python3 -c "print(f'{$us_rooms / $us_relay:.2f}')")
  ratios+=("$ratio")
  echo "round $r ratio rooms/relay: $ratio"
done
python3 - "$goal" "${ratios[@]}" <<'PY'
import statistics, sys
goal, ratios = float(sys.argv[1]), [float(r) for r in sys.argv[2:]]
median = statistics.median(ratios)
print(f"median ratio rooms/relay {median:.2f} (goal <= {goal})")
if not median <= goal:
    print(f"GOAL MISSED: the room server takes {median:.2f} times the bare relay's CPU per message, above {goal}")
    sys.exit(1)
PY
