#!/usr/bin/env bash
# The server stalled mid-match: two headless autoplay games play one match on a room server through the fault
# proxy; MIDWAY seconds after both joined, nothing moves between the games and the server for S seconds, then
# everything moves again. METHOD=proxy (default): the proxy forwards nothing either way, its sockets kept open (the
# server itself runs on and answers /health). METHOD=sigstop: the server process is stopped (kill -STOP) and
# continued (kill -CONT), so it does nothing at all, its timers included. With METHOD=proxy, STALL_PLAYER=a or b
# stalls only that player's connection (a phone in a tunnel) instead of both.
# Checks: each profile adds up; no leave charged; the match goes on to its end panels, one win and one loss;
# /health answers 200 after the stall; both games finish by themselves. /health during the stall is reported.
# Usage: bench/faults/stall.sh [SECONDS...]   (default: 6 and 9, each on a run of its own)
source "$(dirname "$0")/common.sh"

method="${METHOD:-proxy}"
[[ "$method" == proxy || "$method" == sigstop ]] || { echo "METHOD is proxy or sigstop" >&2; exit 2; }
case "${STALL_PLAYER:-both}" in
  both) only="" ;;
  a) only="&listener=0" ;;
  b) only="&listener=1" ;;
  *) echo "STALL_PLAYER is a, b or both" >&2; exit 2 ;;
esac
[[ -z "$only" || "$method" == proxy ]] || { echo "STALL_PLAYER needs METHOD=proxy" >&2; exit 2; }
if (($# != 1)); then
  durations=("$@")
  ((${#durations[@]})) || durations=(6 9)
  build
  rc=0
  for s in "${durations[@]}"; do
    say "=== stall of $s s ($method${only:+, player ${STALL_PLAYER}})"
    set +e
    NO_BUILD=1 "$0" "$s"
    r=$?
    set -e
    say "=== stall of $s s ($method${only:+, player ${STALL_PLAYER}}): exit $r"
    ((r > rc)) && rc=$r
  done
  exit "$rc"
fi
seconds="$1"

build
port="$(free_port)"
start_server server "$port"
watch_health server "$port"
start_proxy "127.0.0.1:$port" "127.0.0.1:$port"

if start_pair "http://127.0.0.1:${proxy_listen[0]}" "http://127.0.0.1:${proxy_listen[1]}" && wait_midway; then
  mark fault
  if [[ "$method" == proxy ]]; then
    proxy "stall?seconds=$seconds$only"
    sleep "$seconds"
  else
    kill -STOP "${pid_of[server]}"
    sigstopped+=("${pid_of[server]}")
    say "server stopped (SIGSTOP)"
    sleep "$seconds"
    kill -CONT "${pid_of[server]}"
    say "server continued (SIGCONT)"
  fi
  mark fault-over
  say "/health during the stall: $(health_between server fault fault-over)"
  check "/health answers 200 after the stall" wait_health "$port" 20
  wait_games
  report_players
  check "no leave charged to either player" no_leave_charged
  check "the match went on to its end panels: one win and one loss" one_win_one_loss
fi
finish
