#!/bin/bash
# One party with many addresses of one network against a Release room server on its default caps: an honest pair
# connects first and bounces calls through its room (RoomsLoad --attack 0) while COUNT WebSocket connections are
# opened within 2 s from the addresses FROM (default the 160 addresses 127.0.0.2 to 127.0.0.161, one /24; Linux
# routes all of 127/8 to the loopback device) and held (slots.py). Then a newcomer from another /24 (127.0.1.1) and
# one from the attacked /24 try to get in. Prints how many slots the attack took, the newcomers' fate, the pair's
# round trips, and the server's memory and open files.
# Usage: bench/attack/slots.sh [COUNT, default 10000] [SECONDS to hold, default 20]
# SERVER_DLL=path runs another build; SERVER_ARGS="..." adds options (e.g. --new-connections-per-prefix 0 to see the
# per-prefix cap alone); FROM=range changes the attacking addresses.
set -euo pipefail
count=${1:-10000}; hold=${2:-20}
from=${FROM:-127.0.0.2-161}
source "$(dirname "$0")/common.sh"
build_load
start_server
echo "server pid $server on $url; logs in $out"
grep -h "Limits:" "$out/server.log" | sed 's/^ *//' || true
dotnet "$load_dll" --server "$url" --attack 0 --seconds $((hold + 10)) --server-pid "$server" >"$out/honest.log" 2>&1 &
honest=$!
pids+=($honest)
for _ in $(seq 100); do grep -q "Honest pair in its room" "$out/honest.log" 2>/dev/null && break; sleep 0.1; done
sleep 5
echo "before: RSS $(rss) MB, open files $(files)"
echo "== $count WebSockets from $from within 2 s, held $hold s"
python3 bench/attack/slots.py --url "$url" --mode hold --count "$count" --within 2 --seconds "$hold" --from "$from" >"$out/attack.log" 2>&1 &
attack=$!
pids+=($attack)
sleep 4
echo "  attack after 4 s: $(tail -1 "$out/attack.log")"
echo "  during: RSS $(rss) MB, open files $(files), server sockets established $(ss -tn state established "( sport = :$port )" | tail -n +2 | wc -l)"
echo "  newcomer from 127.0.1.1: $(python3 bench/attack/slots.py --url "$url" --mode one --seconds 5 --from 127.0.1.1 | head -1)"
echo "  newcomer from 127.0.0.250 (the attacked /24): $(python3 bench/attack/slots.py --url "$url" --mode one --seconds 5 --from 127.0.0.250 | head -1)"
echo "  during: RSS $(rss) MB, open files $(files), server sockets established $(ss -tn state established "( sport = :$port )" | tail -n +2 | wc -l)"
wait "$attack" || true
grep summary "$out/attack.log"
wait "$honest" || true
grep -E "honest pair|round trip" "$out/honest.log"
echo "after: RSS $(rss) MB, open files $(files), /health $(curl -s -o /dev/null -w '%{http_code}' "$url/health")"
grep -h "refused:" "$out/server.log" | wc -l | sed 's/^/server log lines about refusals: /'
