#!/usr/bin/env bash
# Idle CPU of the windowed game under Xvfb: percent of one core for the game and for the X server, over a window
# of seconds after a settling time.
# Usage: bench/idle-cpu.sh [seconds to measure, default 10] [path to Quorvalen.Desktop.dll, default the Release build]
#        [seconds to settle first, default 15: the JIT recompiles hot code in the background for several seconds]
# SCENE=name picks the scene to open (default GamePlayScene, which waits for an opponent when none comes; the bot
#   takes the opponent's place after 15 to 20 s, so measure searching within the first 15 s).
# NAME=text starts from a profile whose player has confirmed that name and seen the guide (else a fresh one, whose menu
#   opens the name dialog and whose first match opens with the how-to-play guide).
# CPUS=list pins the game to those cores (taskset -c), so that other work on the machine does not skew it.
# SEED=N seeds the game's random source (colour scheme, ads shown), so that runs of the menu compare.
# THREADS=1 also prints the game's CPU by thread name (game thread, thread pool, timer, GL threads, JIT, ...).
# OPPONENT=stays plays a match against a second, headless copy; OPPONENT=N makes that copy leave after N seconds, so
#   the window shows the end panel from then on; OPPONENT=none searches with nobody to find. Each uses a room
#   server of its own on a free port, so that no other copy on the machine joins.
set -euo pipefail
cd "$(dirname "$0")/.."
measure="${1:-10}"
dll="${2:-src/Quorvalen.Desktop/bin/Release/net10.0/Quorvalen.Desktop.dll}"
[[ -f "$dll" ]] || dotnet build -c Release src/Quorvalen.Desktop >/dev/null
settle="${3:-15}"
server_dll="src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll"
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; sleep 0.5; [[ -n "${xvfb:-}" ]] && kill $xvfb 2>/dev/null || true' EXIT

server=()
if [[ -n "${OPPONENT:-}" ]]; then
  [[ -f "$server_dll" ]] || dotnet build -c Release src/Quorvalen.Server >/dev/null
  port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
  dotnet "$server_dll" --urls "http://127.0.0.1:$port" >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 1 100); do
    (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    sleep 0.1
  done
  server=(--server "http://127.0.0.1:$port")
  stay=$((settle + measure + 30))
  [[ "$OPPONENT" =~ ^[0-9]+$ ]] && stay="$OPPONENT"
  if [[ "$OPPONENT" != none ]]; then
    XDG_CONFIG_HOME="$(mktemp -d)" dotnet "$dll" --headless --scene GamePlayScene "${server[@]}" --profile opponent \
      --quit-after "$stay" >/dev/null 2>&1 &
    pids+=($!)
  fi
fi

# The X server picks a free display itself and writes its number to the pipe.
fifo="$(mktemp -u)"
mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
xvfb=$!
read -r number <"$fifo"
rm -f "$fifo"
display=":$number"
profile="idlecpu$$"
config="$(mktemp -d)"
if [[ -n "${NAME:-}" ]]; then
  mkdir -p "$config/quorvalen"
  printf '{"ints":{"Elo":1000,"CurrentHelp":30},"texts":{"FirstCreateDatabase":"OK","FirstEntername":"OK","GuideSeen":"OK","NamePlayer":"%s"}}\n' "$NAME" \
    >"$config/quorvalen/$profile.json"
fi
seed=()
[[ -n "${SEED:-}" ]] && seed=(--seed "$SEED")
pin=()
[[ -n "${CPUS:-}" ]] && pin=(taskset -c "$CPUS")
DISPLAY="$display" XDG_CONFIG_HOME="$config" "${pin[@]}" dotnet "$dll" --scene "${SCENE:-GamePlayScene}" "${server[@]}" "${seed[@]}" \
  --profile "$profile" --quit-after $((settle + measure + 30)) >/dev/null 2>&1 &
game=$!
pids+=($game)
sleep "$settle"
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)
# CPU ticks by thread name; the game's own thread is named after the program.
threads() { for t in /proc/"$game"/task/*; do
  awk '{ name = $0; sub(/^[0-9]+ \(/, "", name); sub(/\) [^)]*$/, "", name); rest = $0; sub(/^.*\) /, "", rest);
         split(rest, f, " "); gsub(/ /, "_", name); print name, f[12] + f[13] }' "$t/stat" 2>/dev/null; done; }
[[ -n "${THREADS:-}" ]] && threads >"$config/threads0"
g0=$(ticks $game); x0=$(ticks $xvfb); t0=$(date +%s.%N)
sleep "$measure"
g1=$(ticks $game); x1=$(ticks $xvfb); t1=$(date +%s.%N)
[[ -n "${THREADS:-}" ]] && threads >"$config/threads1"
awk -v g=$((g1 - g0)) -v x=$((x1 - x0)) -v hz="$hz" -v t0="$t0" -v t1="$t1" -v scene="${SCENE:-GamePlayScene}${OPPONENT:+ (opponent ${OPPONENT})}" 'BEGIN {
  s = t1 - t0; printf "%s, %.1f s: game %.1f %% of a core, X server %.1f %%\n", scene, s, 100 * g / hz / s, 100 * x / hz / s }'
if [[ -n "${THREADS:-}" ]]; then
  # Threads that ended within the window are not counted; those that began in it count from zero.
  awk -v hz="$hz" -v t0="$t0" -v t1="$t1" 'NR == FNR { before[$1] += $2; next } { after[$1] += $2 }
    END { s = t1 - t0; for (n in after) { d = after[n] - before[n]; if (d > 0) printf "  %-16s %5.1f %% of a core\n", n, 100 * d / hz / s } }' \
    "$config/threads0" "$config/threads1" | sort -k2 -nr
fi
