#!/bin/bash
# The room server against a bare SignalR relay, same load, same run, taking turns ROUNDS times:
# server CPU per relayed message and the ratio of the two.
# Usage: bench/Quorvalen.RoomsLoad/compare.sh [CLIENTS] [SECONDS] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-1000}; seconds=${2:-20}; rounds=${3:-2}
for r in $(seq "$rounds"); do
  for server in rooms relay; do
    SERVER=$server bash bench/Quorvalen.RoomsLoad/run.sh "$clients" "$seconds" 1 >"/tmp/quorvalen-compare-$server.log" 2>&1
    cpu=$(grep "server CPU" "/tmp/quorvalen-compare-$server.log" | awk '{print $3}')
    msgs=$(grep "wire messages/s to server" "/tmp/quorvalen-compare-$server.log" | awk '{print $5}')
    p99=$(grep "latency p99 " "/tmp/quorvalen-compare-$server.log" | awk '{print $5}')
    peak=$(grep "server memory peak" "/tmp/quorvalen-compare-$server.log" | awk '{print $6}')
    us=$(python3 -c "print(f'{$cpu * 1e6 / $msgs:.1f}')")
    echo "round $r $server: $cpu cores, $msgs msgs/s in, ${us} us CPU per message, p99 $p99 ms, peak $peak MB"
    eval "us_$server=$us"
  done
  python3 -c "print(f'round $r ratio rooms/relay: {$us_rooms / $us_relay:.2f}')"
done
