#!/usr/bin/env bash
# The shared Redis frozen mid-match: two room servers share rooms through one Redis; game a plays through the fault
# proxy to the first server and game b to the second, in one room that spans both. MIDWAY seconds after both
# joined, Redis answers nothing for S seconds (default 30): METHOD=sleep (default) runs redis-cli DEBUG SLEEP S,
# METHOD=sigstop stops the redis-server process (kill -STOP) and continues it (kill -CONT).
# Checks: each profile adds up; no leave charged to either player; the match counts the same for both; each
# server's /health answers throughout the freeze, says 503 during it (as for a Redis that is gone: a load balancer
# should send no new players there) and 200 again within 30 s after it; both games finish by themselves. The codes
# /health gave are reported.
# Usage: bench/faults/redis-freeze.sh [SECONDS]   (settings: see common.sh)
source "$(dirname "$0")/common.sh"

method="${METHOD:-sleep}"
[[ "$method" == sleep || "$method" == sigstop ]] || { echo "METHOD is sleep or sigstop" >&2; exit 2; }
seconds="${1:-30}"
build
redis_port="$(free_port)"
start_redis redis "$redis_port"
port1="$(free_port)"
port2="$(free_port)"
start_server server1 "$port1" --redis "127.0.0.1:$redis_port"
start_server server2 "$port2" --redis "127.0.0.1:$redis_port"
watch_health server1 "$port1"
watch_health server2 "$port2"
start_proxy "127.0.0.1:$port1" "127.0.0.1:$port2"

if start_pair "http://127.0.0.1:${proxy_listen[0]}" "http://127.0.0.1:${proxy_listen[1]}" && wait_midway; then
  mark fault
  if [[ "$method" == sleep ]]; then
    redis-cli -p "$redis_port" DEBUG SLEEP "$seconds" > >(timestamp >>"$logs/redis-cli.log") 2>&1 &
    sleeper=$!
    started+=("$sleeper")
    say "redis: DEBUG SLEEP $seconds"
    wait "$sleeper" || true
  else
    kill -STOP "${pid_of[redis]}"
    sigstopped+=("${pid_of[redis]}")
    say "redis stopped (SIGSTOP)"
    sleep "$seconds"
    kill -CONT "${pid_of[redis]}"
  fi
  mark fault-over
  say "redis answers again"
  for s in server1 server2; do
    say "/health of $s during the freeze: $(health_between "$s" fault fault-over)"
    check "/health of $s answered throughout the freeze" health_answered_between "$s" fault fault-over
    check "/health of $s said 503 (rooms unreachable) during the freeze" health_said_between "$s" 503 fault fault-over
  done
  check "/health of server1 answers 200 within 30 s after the freeze" wait_health "$port1" 30
  check "/health of server2 answers 200 within 30 s after the freeze" wait_health "$port2" 30
  wait_games
  report_players
  check "no leave charged to either player" no_leave_charged
  check "the match counts the same for both (one win and one loss, or for neither)" outcome_symmetric
fi
finish
