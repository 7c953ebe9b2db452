#!/usr/bin/env bash
# One game killed mid-match: two headless autoplay games play one match on a room server through the fault proxy;
# MIDWAY seconds after both joined, game b gets kill -9. Game a plays on alone until it sees b gone; afterwards b is
# started again briefly on its profile, as its player would, so that a match it left unfinished is counted.
# Checks: each profile adds up; a wins (end panel and profile: W 1, L 0) and is charged no leave; b is charged
# exactly one leave (-15, a loss) by the time it has started again; /health answers 200; a finishes by itself.
# SILENT=1: the proxy first holds b's connection (stall, sockets kept open) so that the server sees no close when b
# dies, as when a machine loses its power or network instead of its process ending; the server then learns of it
# only by its own timeouts.
# Usage: bench/faults/game-kill.sh   (settings: see common.sh)
source "$(dirname "$0")/common.sh"

build
port="$(free_port)"
start_server server "$port"
watch_health server "$port"
start_proxy "127.0.0.1:$port" "127.0.0.1:$port"

if start_pair "http://127.0.0.1:${proxy_listen[0]}" "http://127.0.0.1:${proxy_listen[1]}" && wait_midway; then
  mark fault
  if [[ -n "${SILENT:-}" ]]; then
    proxy "stall?seconds=86400&listener=1"
  fi
  kill -KILL "${pid_of[b]}"
  say "game b killed (SIGKILL)"
  games=(a)
  wait_games
  games=(a b)
  if [[ -s "$logs/a/match.json" ]]; then
    say "game a reached its end panel $(( $(stat -c %Y "$logs/a/match.json") - ${mark_at[fault]%.*} )) s after the kill"
  fi
  restart_briefly b
  check "/health answers 200" wait_health "$port" 20
  report_players
  check "player a won: end panel win, W 1, L 0" test "$(match_result a)/$win_a/$lose_a" == win/1/0
  check "player a was charged no leave" test "$leaves_a" == 0
  check "player b was charged exactly one leave (by its next start)" test "$leaves_b" == 1
fi
finish
