#!/bin/bash
# FLOODERS clients flooding a Release room server with full messages as fast as their sockets take them (cut by the
# rates, back at once) while an honest pair bounces calls through its room (RoomsLoad --attack N --attack-kinds f):
# the pair's round trips, and the server's memory during, right after and 15 s after the flood.
# Usage: bench/attack/flood.sh [FLOODERS, default 60] [SECONDS, default 20]
# Everything connects from 127.0.0.1: the counts per address and per prefix are lifted (SERVER_ARGS adds options, e.g.
# --new-connections-per-prefix 0 to let the flooders come back as fast as they like); SERVER_DLL=path runs another
# build (then only the options it knows are passed: SERVER_ARGS alone). LATER=seconds looks at the memory once more then;
# SERVER_ENV="VAR=value ..." sets the server's environment (a runtime setting to try).
set -euo pipefail
flooders=${1:-60}; seconds=${2:-20}
if [[ -z "${SERVER_DLL:-}" ]]; then
  lifted=(--max-connections-per-address 40000 --max-connections-per-prefix 40000)
else
  lifted=(--max-connections-per-address 40000)
fi
source "$(dirname "$0")/common.sh"
build_load
start_server "${lifted[@]}"
echo "server on $url, logs in $out; RSS before $(rss) MB, threads $(ls /proc/$server/task | wc -l)"
dotnet "$load_dll" --server "$url" --seconds "$seconds" --server-pid "$server" \
  --attack "$flooders" --attack-kinds f >"$out/load.log" 2>&1
grep -E "flooders|honest pair|round trip|hostile|server memory" "$out/load.log"
echo "RSS right after $(rss) MB"
sleep 15
echo "RSS 15 s after $(rss) MB, threads $(ls /proc/$server/task | wc -l)"
if [[ -n "${LATER:-}" ]]; then sleep "$LATER"; echo "RSS $((LATER + 15)) s after $(rss) MB, threads $(ls /proc/$server/task | wc -l)"; fi
grep -h "Load fell" "$out/server.log" | sed 's/^ */server: /' || true
