#!/usr/bin/env bash
# How many times faster than real time a headless --fast autoplay run simulates: the command of
#   dotnet run --project src/Quorvalen.Desktop -- --headless --fast --autoplay --scene GamePlayScene --quit-after 900 --report r.json
# run several times, each with a fresh profile. Prints per run gameTime / wallTime, the wall time, the part of it the
# frames waited for the room server, the rest (frames and everything else), and the matches begun; then the medians.
# Usage: bench/fast-ratio.sh [runs, default 5] [Debug|Release, default Debug: what `dotnet run` builds]
# CORES=12,13 pins the runs with taskset.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
config="${2:-Debug}"
dotnet build -c "$config" src/Quorvalen.Desktop >/dev/null
dll="$PWD/src/Quorvalen.Desktop/bin/$config/net10.0/Quorvalen.Desktop.dll"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
pin=()
[[ -n "${CORES:-}" ]] && pin=(taskset -c "$CORES")

for i in $(seq 1 "$runs"); do
  report="$out/r$i.json"
  cmd=(env XDG_CONFIG_HOME="$out/config$i" "${pin[@]}" dotnet "$dll" --headless --fast --autoplay --scene GamePlayScene
       --quit-after 900 --report "$report")
  "${cmd[@]}" >"$out/log$i" 2>&1
  matches=$(grep -c "Matchmaking: joined room" "$out/log$i" || true)
  python3 - "$report" "$matches" <<'EOF'
import json, sys
r = json.load(open(sys.argv[1]))
wall, wait = r["wallTime"], r["serverWaitTime"]
print(f"ratio {r['gameTime'] / wall:7.0f}   wall {wall:6.3f} s   server waits {wait:6.3f} s   rest {wall - wait:6.3f} s   matches {sys.argv[2]}")
EOF
done | tee "$out/table"

python3 - "$out/table" "$config" <<'EOF'
import statistics, sys
rows = [line.split() for line in open(sys.argv[1])]
col = lambda i: statistics.median(float(r[i]) for r in rows)
print(f"{sys.argv[2]}, median of {len(rows)}: ratio {col(1):.0f}, wall {col(3):.3f} s, server waits {col(7):.3f} s, rest {col(10):.3f} s, matches {col(13):.0f}")
EOF
