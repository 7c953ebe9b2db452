#!/usr/bin/env bash
# One player's connection cut mid-match: two headless autoplay games play one match on a room server through the
# fault proxy (one listener each); MIDWAY seconds after both joined, the proxy resets player a's connection (both
# sides get a TCP reset, as when a network drops it). The game may connect again at once.
# Checks: each profile adds up (Elo == 1000 + 10*W - 7*L - 8*leaves); no leave is charged to either player; the
# match still goes on to its end panels, one win and one loss; /health answers 200 after the cut; both games finish by themselves.
# Usage: bench/faults/cut.sh            (settings: see common.sh)
source "$(dirname "$0")/common.sh"

build
port="$(free_port)"
start_server server "$port"
watch_health server "$port"
start_proxy "127.0.0.1:$port" "127.0.0.1:$port"

if start_pair "http://127.0.0.1:${proxy_listen[0]}" "http://127.0.0.1:${proxy_listen[1]}" && wait_midway; then
  mark fault
  proxy "cut?listener=0"
  sleep 1
  proxy "stats" >/dev/null
  check "/health answers 200 after the cut" wait_health "$port" 20
  wait_games
  report_players
  check "no leave charged to either player" no_leave_charged
  check "the match went on to its end panels: one win and one loss" one_win_one_loss
fi
finish
