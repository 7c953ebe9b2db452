#!/usr/bin/env bash
# Idle CPU of the windowed game under Xvfb while it waits for an opponent: percent of one core for the game
# and for the X server, over a window of seconds after a settling time.
# Usage: bench/idle-cpu.sh [seconds to measure, default 10] [path to Quorvalen.Desktop.dll, default the Release build]
#        [seconds to settle first, default 15: the JIT recompiles hot code in the background for several seconds]
# SCENE=name picks the scene to open (default GamePlayScene, which waits for an opponent when none comes).
# NAME=text starts from a profile whose player has confirmed that name (else a fresh one, whose menu opens the name dialog).
# CPUS=list pins the game to those cores (taskset -c), so that other work on the machine does not skew it.
set -euo pipefail
cd "$(dirname "$0")/.."
measure="${1:-10}"
dll="${2:-src/Quorvalen.Desktop/bin/Release/net10.0/Quorvalen.Desktop.dll}"
[[ -f "$dll" ]] || dotnet build -c Release src/Quorvalen.Desktop >/dev/null
settle="${3:-15}"
# The X server picks a free display itself and writes its number to the pipe.
fifo="$(mktemp -u)"
mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
xvfb=$!
read -r number <"$fifo"
rm -f "$fifo"
display=":$number"
trap '[[ -n "${game:-}" ]] && kill $game 2>/dev/null; sleep 0.5; kill $xvfb 2>/dev/null || true' EXIT
profile="idlecpu$$"
config="$(mktemp -d)"
if [[ -n "${NAME:-}" ]]; then
  mkdir -p "$config/quorvalen"
  printf '{"ints":{"Elo":1000,"CurrentHelp":30},"texts":{"FirstCreateDatabase":"OK","FirstEntername":"OK","NamePlayer":"%s"}}\n' "$NAME" \
    >"$config/quorvalen/$profile.json"
fi
pin=()
[[ -n "${CPUS:-}" ]] && pin=(taskset -c "$CPUS")
DISPLAY="$display" XDG_CONFIG_HOME="$config" "${pin[@]}" dotnet "$dll" --scene "${SCENE:-GamePlayScene}" --profile "$profile" \
  --quit-after $((settle + measure + 30)) >/dev/null 2>&1 &
game=$!
sleep "$settle"
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)
g0=$(ticks $game); x0=$(ticks $xvfb); t0=$(date +%s.%N)
sleep "$measure"
g1=$(ticks $game); x1=$(ticks $xvfb); t1=$(date +%s.%N)
awk -v g=$((g1 - g0)) -v x=$((x1 - x0)) -v hz="$hz" -v t0="$t0" -v t1="$t1" -v scene="${SCENE:-GamePlayScene}" 'BEGIN {
  s = t1 - t0; printf "%s, %.1f s: game %.1f %% of a core, X server %.1f %%\n", scene, s, 100 * g / hz / s, 100 * x / hz / s }'
