#!/usr/bin/env bash
# The server killed mid-match and started again: two headless autoplay games play one match on a room server
# (kept in its own memory) through the fault proxy; MIDWAY seconds after both joined, the server gets kill -9 and,
# RESTART_AFTER seconds later (default 2), a new server starts on the same port. Its rooms are gone with it.
# Checks: each profile adds up; no leave charged to either player (neither left: the server went); the match
# counts the same for both (one win and one loss, or for neither); /health answers 200 after the restart; both
# games finish by themselves.
# Usage: bench/faults/server-kill.sh   (settings: see common.sh)
source "$(dirname "$0")/common.sh"

restart_after="${RESTART_AFTER:-2}"
build
port="$(free_port)"
start_server server "$port"
watch_health server "$port"
start_proxy "127.0.0.1:$port" "127.0.0.1:$port"

if start_pair "http://127.0.0.1:${proxy_listen[0]}" "http://127.0.0.1:${proxy_listen[1]}" && wait_midway; then
  mark fault
  kill -KILL "${pid_of[server]}"
  say "server killed (SIGKILL)"
  sleep "$restart_after"
  start_server server-again "$port"
  mark fault-over
  say "/health while the server was down: $(health_between server fault fault-over)"
  check "/health answers 200 after the restart" wait_health "$port" 20
  wait_games
  report_players
  check "no leave charged to either player" no_leave_charged
  check "the match counts the same for both (one win and one loss, or for neither)" outcome_symmetric
fi
finish
