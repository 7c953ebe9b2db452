#!/bin/bash
# One machine opens COUNT sockets to a Release room server within 2 s and holds them (sockets.py), for each MODE in
# turn (idle: send nothing; keepalive: one /health request, then hold; partial: half a request), while an honest pair
# that connected first bounces calls through a room. Prints the server's resident memory and open files each second,
# whether /health answers during and after, and the pair's round trips.
# Usage: bench/attack/sockets.sh [COUNT, default 21000] [SECONDS each mode is held, default 20] [MODES, default "idle keepalive"]
# SERVER_DLL=path runs another build of the server; SERVER_ARGS="..." adds options; FROM=127.0.0.2 binds the
# attacking sockets to that source address (default 127.0.0.1, the honest pair's own).
set -euo pipefail
count=${1:-21000}; hold=${2:-20}; modes=${3:-idle keepalive}
source "$(dirname "$0")/common.sh"
build_load
start_server
echo "server pid $server on $url; logs in $out"
head -3 "$out/server.log"
echo "before: RSS $(rss) MB, open files $(files), /health $(health)"
modes_count=$(wc -w <<<"$modes")
honest_seconds=$(( modes_count * (hold + 12) + 5 ))
dotnet "$load_dll" --server "$url" --attack 0 --seconds "$honest_seconds" --server-pid "$server" >"$out/honest.log" 2>&1 &
honest=$!
pids+=($honest)
for _ in $(seq 100); do grep -q "Honest pair in its room" "$out/honest.log" 2>/dev/null && break; sleep 0.1; done
sleep 5
for mode in $modes; do
  echo "== $mode x $count from ${FROM:-127.0.0.1}"
  python3 bench/attack/sockets.py --url "$url" --count "$count" --mode "$mode" --within 2 --seconds "$hold" --from "${FROM:-127.0.0.1}" \
    --workers $(( count / 6000 + 1 )) >"$out/$mode.log" 2>&1 &
  attack=$!
  pids+=($attack)
  peak_rss=0; peak_files=0
  while kill -0 "$attack" 2>/dev/null; do
    r=$(rss); f=$(files); h=$(health)
    [[ "$r" =~ ^[0-9]+$ ]] && (( r > peak_rss )) && peak_rss=$r
    (( f > peak_files )) && peak_files=$f
    echo "  during: RSS $r MB, open files $f, /health $h | $(tail -1 "$out/$mode.log" 2>/dev/null)"
    kill -0 "$server" 2>/dev/null || { echo "THE SERVER DIED"; break; }
    sleep 1
  done
  wait "$attack" || true
  grep summary "$out/$mode.log" || tail -3 "$out/$mode.log"
  echo "  peak during $mode: RSS $peak_rss MB, open files $peak_files"
  sleep 2
  echo "  after $mode: RSS $(rss) MB, open files $(files), /health $(health)"
  sleep 5
done
wait "$honest" || true
grep -E "honest pair|round trip" "$out/honest.log"
echo "after all: RSS $(rss) MB, open files $(files), /health $(health)"
sleep 30
echo "30 s later: RSS $(rss) MB, open files $(files), /health $(health)"
kill -0 "$server" 2>/dev/null && echo "server still up" || echo "SERVER GONE"
grep -ciE "refused|warn" "$out/server.log" | sed 's/^/server log lines with refusals or warnings: /'
