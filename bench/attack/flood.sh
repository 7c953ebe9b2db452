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
cd "$(dirname "$0")/../.."
flooders=${1:-60}; seconds=${2:-20}
server_dll=${SERVER_DLL:-src/Quorvalen.Server/bin/Release/net10.0/Quorvalen.Server.dll}
if [[ -z "${SERVER_DLL:-}" ]]; then
  dotnet build -c Release src/Quorvalen.Server -v q -nologo >/dev/null
  lifted=(--max-connections-per-address 40000 --max-connections-per-prefix 40000)
else
  lifted=(--max-connections-per-address 40000)
fi
dotnet build -c Release bench/Quorvalen.RoomsLoad -v q -nologo >/dev/null
out=$(mktemp -d /tmp/quorvalen-attack-flood.XXXXXX)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
read -ra extra <<<"${SERVER_ARGS:-}"
read -ra server_env <<<"${SERVER_ENV:-}"
env "${server_env[@]}" dotnet "$server_dll" --urls "$url" "${lifted[@]}" "${extra[@]}" >"$out/server.log" 2>&1 &
server=$!
trap 'kill -TERM $server 2>/dev/null; wait $server 2>/dev/null || true' EXIT
for _ in $(seq 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.1; done
rss() { awk '/VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$server/status"; }
echo "server on $url, logs in $out; RSS before $(rss) MB, threads $(ls /proc/$server/task | wc -l)"
dotnet bench/Quorvalen.RoomsLoad/bin/Release/net10.0/Quorvalen.RoomsLoad.dll --server "$url" --seconds "$seconds" --server-pid "$server" \
  --attack "$flooders" --attack-kinds f >"$out/load.log" 2>&1
grep -E "flooders|honest pair|round trip|hostile|server memory" "$out/load.log"
echo "RSS right after $(rss) MB"
sleep 15
echo "RSS 15 s after $(rss) MB, threads $(ls /proc/$server/task | wc -l)"
if [[ -n "${LATER:-}" ]]; then sleep "$LATER"; echo "RSS $((LATER + 15)) s after $(rss) MB, threads $(ls /proc/$server/task | wc -l)"; fi
grep -h "Load fell" "$out/server.log" | sed 's/^ */server: /' || true
