#!/usr/bin/env bash
# Shared by the fault scripts (sourced, not run): builds the programs, starts servers, Redis, the fault proxy and
# two headless autoplay games on processes of their own, waits for the moment of a fault, and afterwards reads both
# players' profiles and checks them. Each script gets its own log folder and free ports, and ends every process it
# started when it exits, however it exits.
#
# Settings (environment):
#   CONFIG=Debug|Release   the build to run (default Debug)
#   NO_BUILD=1             run what is built already
#   MIDWAY=30              seconds after both players joined their room at which the fault comes (a match between
#                          two autoplay games lasts about 100 s of real time)
#   GAME_TIMEOUT=300       seconds a game has, from its start, to finish its one match and quit by itself
#   ADS=off                the games' --ads mode
#   SEED=N                 seed the games (the first gets N, the second N+1), so that a run can be repeated
set -euo pipefail

faults_dir="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$faults_dir/../.." && pwd)"
config="${CONFIG:-Debug}"
midway="${MIDWAY:-30}"
game_timeout="${GAME_TIMEOUT:-300}"
script_name="$(basename "$0" .sh)"
logs="$(mktemp -d -t "quorvalen-$script_name-XXXXXX")"
server_dll="$root/src/Quorvalen.Server/bin/$config/net10.0/Quorvalen.Server.dll"
game_dll="$root/src/Quorvalen.Desktop/bin/$config/net10.0/Quorvalen.Desktop.dll"
proxy_dll="$root/tools/Quorvalen.FaultProxy/bin/$config/net10.0/Quorvalen.FaultProxy.dll"

declare -a started=()     # every process this run started, ended at exit
declare -a sigstopped=()  # processes sent SIGSTOP, woken at exit before they are ended
declare -A pid_of=()      # process of a server, a game, redis or the proxy, by name
declare -A mark_at=()     # moments of the run, by name (seconds since the epoch)
declare -a failures=()
declare -a unreached=()
declare -a games=()
proxy_control=""
declare -a proxy_listen=()

# --- output -------------------------------------------------------------------------------------------------------

stamp() {
  local t="$EPOCHREALTIME"
  local frac="${t#*[.,]}"
  printf '%(%H:%M:%S)T.%s' "${t%[.,]*}" "${frac:0:3}"
}

say() { printf '%s %s\n' "$(stamp)" "$*" | tee -a "$logs/run.log"; }

# Prefixes each line read with the time it was read, so that the logs of all processes line up.
timestamp() {
  local line
  while IFS= read -r line; do printf '%s %s\n' "$(stamp)" "$line"; done
}

now() { local t="$EPOCHREALTIME"; echo "${t/,/.}"; }

mark() {
  mark_at[$1]="$(now)"
  say "-- $1"
}

# Background processes this run kills on purpose are disowned, so that bash prints no job notice when one dies.

# --- cleanup ------------------------------------------------------------------------------------------------------

cleanup() {
  local rc=$?
  trap - EXIT
  local p
  for p in "${sigstopped[@]}"; do kill -CONT "$p" 2>/dev/null || true; done
  for p in "${started[@]}"; do kill -TERM "$p" 2>/dev/null || true; done
  for _ in $(seq 1 50); do
    local alive=0
    for p in "${started[@]}"; do kill -0 "$p" 2>/dev/null && alive=1; done
    ((alive)) || break
    sleep 0.1
  done
  for p in "${started[@]}"; do kill -KILL "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  echo "logs: $logs"
  exit "$rc"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# --- checks -------------------------------------------------------------------------------------------------------

# check "what is expected" command...: runs the command; records a failure when it fails.
check() {
  local what="$1"
  shift
  if "$@"; then
    say "ok      $what"
  else
    say "FAILED  $what"
    failures+=("$what")
  fi
}

# The run could not bring about the situation it tests (players in different rooms, the match over before the fault):
# its checks would say nothing.
not_reached() {
  say "NOT REACHED  $*"
  unreached+=("$*")
}

# Prints the verdict and exits: 0 when every check held, 1 when one failed, 2 when the situation was not reached.
finish() {
  echo
  if ((${#unreached[@]})); then
    say "RESULT: not reached (${unreached[*]}); checks that failed: ${#failures[@]}"
    exit 2
  fi
  if ((${#failures[@]})); then
    say "RESULT: FAILED ${#failures[@]} check(s):"
    local f
    for f in "${failures[@]}"; do say "  - $f"; done
    exit 1
  fi
  say "RESULT: every check held"
  exit 0
}

# --- processes ----------------------------------------------------------------------------------------------------

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

build() {
  if [[ -n "${NO_BUILD:-}" ]]; then
    return
  fi
  say "building ($config) ..."
  local p
  for p in src/Quorvalen.Server src/Quorvalen.Desktop tools/Quorvalen.FaultProxy; do
    if ! dotnet build -c "$config" "$root/$p" >>"$logs/build.log" 2>&1; then
      tail -30 "$logs/build.log"
      say "build of $p failed"
      exit 2
    fi
  done
}

health_code() { curl -s -o /dev/null -w '%{http_code}' --max-time "${2:-2}" "http://127.0.0.1:$1/health" || true; }

# wait_health PORT SECONDS: until /health answers 200.
wait_health() {
  local deadline=$((SECONDS + $2))
  while ((SECONDS < deadline)); do
    [[ "$(health_code "$1" 1)" == 200 ]] && return 0
    sleep 0.2
  done
  return 1
}

# start_server NAME PORT [server options...]
start_server() {
  local name="$1" port="$2"
  shift 2
  dotnet "$server_dll" --urls "http://127.0.0.1:$port" "$@" > >(timestamp >>"$logs/$name.log") 2>&1 &
  pid_of[$name]=$!
  started+=($!)
  disown $!
  if ! wait_health "$port" 60; then
    say "server $name did not come up on port $port"
    tail -20 "$logs/$name.log"
    exit 2
  fi
  say "server $name: pid ${pid_of[$name]}, http://127.0.0.1:$port"
}

# start_redis NAME PORT
start_redis() {
  local name="$1" port="$2"
  redis-server --port "$port" --bind 127.0.0.1 --save "" --appendonly no --enable-debug-command local \
    > >(timestamp >>"$logs/$name.log") 2>&1 &
  pid_of[$name]=$!
  started+=($!)
  disown $!
  for _ in $(seq 1 100); do
    redis-cli -p "$port" ping >/dev/null 2>&1 && break
    sleep 0.1
  done
  redis-cli -p "$port" ping >/dev/null 2>&1 || { say "redis did not start"; exit 2; }
  say "redis $name: pid ${pid_of[$name]}, port $port"
}

# Samples /health of a server every half second into health-NAME.log ("epoch-seconds code"; 000: no answer in 2 s).
watch_health() {
  local name="$1" port="$2"
  (
    while true; do
      printf '%s %s\n' "$(now)" "$(health_code "$port" 2)"
      sleep 0.5
    done
  ) >>"$logs/health-$name.log" 2>/dev/null &
  started+=($!)
}

# health_between NAME FROM-MARK TO-MARK: the codes sampled between two moments, counted ("200x12 503x8").
health_between() {
  awk -v from="${mark_at[$2]}" -v to="${mark_at[$3]:-9e18}" '$1 >= from && $1 <= to { n[$2]++ }
    END { for (c in n) { printf "%s%sx%d", sep, c, n[c]; sep = " " } }' "$logs/health-$1.log"
}

# health_answered_between NAME FROM TO: every sample in the window got an HTTP answer (any status).
health_answered_between() {
  awk -v from="${mark_at[$2]}" -v to="${mark_at[$3]}" '$1 >= from && $1 <= to { s++; if ($2 == "000") bad++ }
    END { exit !(s > 0 && bad == 0) }' "$logs/health-$1.log"
}

# health_said_between NAME CODE FROM TO: some sample in the window was CODE.
health_said_between() {
  awk -v code="$2" -v from="${mark_at[$3]}" -v to="${mark_at[$4]}" '$1 >= from && $1 <= to && $2 == code { seen = 1 }
    END { exit !seen }' "$logs/health-$1.log"
}

# start_proxy TARGET...: the fault proxy with one listener per target (127.0.0.1:PORT), in order; player i
# connects to listener i, so that a fault can be aimed at one player.
start_proxy() {
  local args=() t
  for t in "$@"; do args+=(--listen 127.0.0.1:0 --target "$t"); done
  dotnet "$proxy_dll" "${args[@]}" --control 127.0.0.1:0 >"$logs/proxy.out" 2>"$logs/proxy.log" &
  pid_of[proxy]=$!
  started+=($!)
  for _ in $(seq 1 100); do
    [[ -s "$logs/proxy.out" ]] && break
    sleep 0.1
  done
  [[ -s "$logs/proxy.out" ]] || { say "the proxy did not start"; cat "$logs/proxy.log"; exit 2; }
  mapfile -t proxy_listen < <(jq -r '.listen[]' "$logs/proxy.out")
  proxy_control="$(jq -r '.control' "$logs/proxy.out")"
  say "proxy: pid ${pid_of[proxy]}, listeners ${proxy_listen[*]} -> $*, control $proxy_control"
}

# proxy COMMAND: one control command of the proxy, as an HTTP path ("cut?listener=0"); prints its JSON answer.
proxy() {
  local answer
  answer="$(curl -s --max-time 5 "http://127.0.0.1:$proxy_control/$1")"
  say "proxy $1 -> $answer"
}

# start_game NAME URL: a headless autoplay game that plays one match on URL and quits, with a profile of its own.
start_game() {
  local name="$1" url="$2" seed=()
  mkdir -p "$logs/$name/config"
  if [[ -n "${SEED:-}" ]]; then
    seed=(--seed $((SEED + ${#games[@]})))
  fi
  XDG_CONFIG_HOME="$logs/$name/config" dotnet "$game_dll" --headless --autoplay --matches 1 --ads "${ADS:-off}" \
    --server "$url" --profile "$name" --report "$logs/$name/report.json" "${seed[@]}" \
    > >(timestamp >"$logs/$name/game.log") 2>&1 &
  pid_of[$name]=$!
  started+=($!)
  disown $!
  games+=("$name")
  say "game $name: pid ${pid_of[$name]}, server $url"
  watch_report "$name"
}

# Keeps the first report a game writes at its end panel (the one at exit describes the menu it quit from).
watch_report() {
  local name="$1" pid="${pid_of[$1]}"
  (
    while kill -0 "$pid" 2>/dev/null; do
      if [[ ! -s "$logs/$name/match.json" ]] && jq -e '.ending == "matchEnded"' "$logs/$name/report.json" >/dev/null 2>&1; then
        cp "$logs/$name/report.json" "$logs/$name/match.tmp" &&
          jq -e '.ending == "matchEnded"' "$logs/$name/match.tmp" >/dev/null 2>&1 &&
          mv "$logs/$name/match.tmp" "$logs/$name/match.json"
      fi
      sleep 0.2
    done
  ) 2>/dev/null &
  started+=($!)
}

# wait_log NAME REGEX SECONDS: until the game's log has a line matching REGEX; fails on time out or when it ended.
wait_log() {
  local name="$1" regex="$2" deadline=$((SECONDS + $3))
  while ((SECONDS < deadline)); do
    grep -Eq -- "$regex" "$logs/$name/game.log" 2>/dev/null && return 0
    kill -0 "${pid_of[$name]}" 2>/dev/null || { grep -Eq -- "$regex" "$logs/$name/game.log" 2>/dev/null; return; }
    sleep 0.2
  done
  return 1
}

# What a game logs once its match is under way (games that do not log it are given MIDWAY seconds alone).
under_way="Match under way"

room_of() { grep -Eo 'Matchmaking: joined room [^ ]+' "$logs/$1/game.log" | tail -1 | awk '{print $4}'; }

# start_pair URL-A URL-B: the first game, then, once it is on its way to the match, the second, so that the second
# finds the first's room instead of both opening rooms at once and each getting the bot (which comes 15 to 20 s
# after a lone player joined). Returns non-zero when the two did not end up in one room.
start_pair() {
  start_game a "$1"
  wait_log a "Autoplay: press play" 90 || { not_reached "game a never pressed play"; return 1; }
  start_game b "$2"
  wait_log a "Matchmaking: joined room" 90 || { not_reached "game a joined no room"; return 1; }
  wait_log b "Matchmaking: joined room" 90 || { not_reached "game b joined no room"; return 1; }
  mark joined
  if [[ "$(room_of a)" != "$(room_of b)" ]]; then
    not_reached "the games are in different rooms ($(room_of a), $(room_of b))"
    return 1
  fi
  say "both in room $(room_of a)"
}

# Waits until the match is well under way, MIDWAY seconds after both joined; fails when a game met the bot, the
# match has already reached its end panel (the fault would come too late), or, with a game that says when its match
# is under way, one of them has not said so.
wait_midway() {
  local until=$(( ${mark_at[joined]%.*} + midway ))
  while (( $(date +%s) < until )); do sleep 0.2; done
  local g says=0
  for g in "${games[@]}"; do grep -q "$under_way" "$logs/$g/game.log" && says=1; done
  for g in "${games[@]}"; do
    if ((says)) && ! grep -q "$under_way" "$logs/$g/game.log"; then
      not_reached "game $g's match was not under way"
      return 1
    fi
    if grep -q "No opponent came" "$logs/$g/game.log"; then
      not_reached "game $g plays the bot"
      return 1
    fi
    if [[ -s "$logs/$g/match.json" ]] || ! kill -0 "${pid_of[$g]}" 2>/dev/null; then
      not_reached "game $g had finished its match before the fault"
      return 1
    fi
  done
}

# Waits for every game to quit by itself, within GAME_TIMEOUT of its start; a game still running then is ended
# with SIGTERM (which, as a quit, may itself cost a leave) and noted as stuck.
declare -a stuck=()
wait_games() {
  local g deadline=$((SECONDS + game_timeout))
  for g in "${games[@]}"; do
    while kill -0 "${pid_of[$g]}" 2>/dev/null && ((SECONDS < deadline)); do sleep 0.5; done
    if kill -0 "${pid_of[$g]}" 2>/dev/null; then
      say "game $g did not finish by itself within ${game_timeout}s: ending it (SIGTERM)"
      stuck+=("$g")
      kill -TERM "${pid_of[$g]}" 2>/dev/null || true
      for _ in $(seq 1 50); do kill -0 "${pid_of[$g]}" 2>/dev/null || break; sleep 0.1; done
    fi
  done
  mark games-ended
}

# Starts a game again on its profile for a moment, as a player would after a crash: a leave it left pending is
# counted at that start.
restart_briefly() {
  local name="$1"
  XDG_CONFIG_HOME="$logs/$name/config" dotnet "$game_dll" --headless --quit-after 1 --ads off --profile "$name" \
    > >(timestamp >"$logs/$name/restart.log") 2>&1 &
  local pid=$!
  started+=($pid)
  wait "$pid" || true
  say "game $name started again briefly on its profile (restart.log)"
}

# --- profiles -----------------------------------------------------------------------------------------------------

profile_int() { jq -r --arg k "$2" '.ints[$k] // 0' "$logs/$1/config/quorvalen/$1.json" 2>/dev/null || echo "?"; }

# Leaves the game itself said it charged: in the match, or at a start for a match an earlier run left unfinished.
logged_leaves() {
  cat "$logs/$1"/*.log 2>/dev/null | grep -Ec "Left a started match|Profile: Your last match was left unfinished" || true
}

match_result() { jq -r '.result // "none"' "$logs/$1/match.json" 2>/dev/null || echo "none"; }

# Prints what became of one player and checks that its record adds up.
report_player() {
  local n="$1"
  local elo win lose last pending leaves expected
  elo="$(profile_int "$n" Elo)"
  win="$(profile_int "$n" Win)"
  lose="$(profile_int "$n" Lose)"
  last="$(profile_int "$n" ResultEloLastGame)"
  pending="$(profile_int "$n" PendingLeave)"
  leaves="$(logged_leaves "$n")"
  expected=$((1000 + 10 * win - 7 * lose - 8 * leaves))
  say "player $n: Elo $elo  W $win  L $lose  last change $last  pending leave $pending  leaves charged $leaves  end panel: $(match_result "$n")"
  grep -hE "connection to the room server was lost|Notice: |Left a started match|Profile: |Cause: |trying the server again|server unreachable" \
    "$logs/$n"/*.log 2>/dev/null | sed 's/^/          /' | tee -a "$logs/run.log" || true
  if [[ " ${stuck[*]} " == *" $n "* ]]; then
    say "          stuck when ended: $(jq -c '{statusGame, turnGame, numberTurnGame, foundByMe, foundByOpponent, connectionState, roomPlayers}' \
      "$logs/$n/report.json" 2>/dev/null); a leave logged then was charged by the quit that SIGTERM asks for"
  fi
  check "player $n: Elo $elo == 1000 + 10*W - 7*L - 8*leaves = $expected" test "$elo" == "$expected"
  check "player $n: no leave left pending in the profile" test "$pending" == 0
  eval "elo_$n=$elo win_$n=$win lose_$n=$lose leaves_$n=$leaves"
}

report_proxy() {
  [[ -n "$proxy_control" ]] || return 0
  local stats
  stats="$(curl -s --max-time 5 "http://127.0.0.1:$proxy_control/stats")" || return 0
  echo "$stats" >"$logs/proxy-stats.json"
  say "proxy connections by listener (player): $(echo "$stats" | jq -r '[.listeners[] | "\(.index): \(.accepted) accepted, \(.refused) refused, \(.targetUnreachable) target unreachable"] | join("; ")')"
  echo "$stats" | jq -r '.connections[] | "          conn \(.index) listener \(.listener): \(if .open then "open" else .end end), up \(.bytesUp) B, down \(.bytesDown) B"' | tee -a "$logs/run.log"
}

# The checks every fault shares, once the games are done.
report_players() {
  echo
  local g
  for g in "${games[@]}"; do report_player "$g"; done
  report_proxy
  check "both games finished their match and quit by themselves (stuck: ${stuck[*]:-none})" test ${#stuck[@]} == 0
}

no_leave_charged() { test "$((leaves_a + leaves_b))" == 0; }
# The match went on to its end: the end panels show one win and one loss, and the profiles count them so.
one_win_one_loss() {
  local panels="$(match_result a)/$(match_result b)"
  [[ "$panels" == win/lose || "$panels" == lose/win ]] && test "$((win_a + win_b))" == 1 && test "$((lose_a + lose_b))" == 1
}
# The match counted the same for both: one won and the other lost, or it counted for neither.
outcome_symmetric() { test "$((win_a + win_b))" == "$((lose_a + lose_b))" && test "$((win_a + win_b))" -le 1; }
