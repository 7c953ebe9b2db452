#!/usr/bin/env python3
"""Clients the server cuts and that come straight back: --count connections from one address (the server's cap per
address, say), each sending a Submit before its Hello, which the server answers with Closing NotGreeted and cuts 2 s
later. These clients never hang up themselves, nor answer a close: each waits for the server's cut (its close frame
or the end of the socket), then opens a new connection at once, and again 10 ms later while it is refused; the old
socket is let go only once the new one is in (as a client on a broken network path would never say goodbye). For --rounds rounds:
how many reopenings were refused at the first try, and how long from the cut to the next welcome.

usage: cut.py --url http://127.0.0.1:PORT --count 64 [--rounds 3] [--from 127.0.0.9]
"""
import argparse
import sys
import threading
import time

sys.path.insert(0, __import__("os").path.dirname(__file__))
import slots  # noqa: E402
import stuck  # noqa: E402

SUBMIT_BEFORE_HELLO = b'{"type":1,"target":"Submit","arguments":[{}]}' + slots.RS


def connect_greeted(url, source):
    """A connection past its upgrade and handshake (no Hello), or None when refused."""
    try:
        conn = stuck.blocking_connect(url, source)
    except (ConnectionError, OSError):
        return None
    return conn


def one_client(url, source, rounds, results, lock):
    for _ in range(rounds):
        conn = None
        while conn is None:
            conn = connect_greeted(url, source)
            if conn is None:
                time.sleep(0.01)
        conn.sock.send(slots.frame(SUBMIT_BEFORE_HELLO))
        cut_at = None
        try:
            while cut_at is None:
                data = conn.sock.recv(65536)
                if not data:
                    cut_at = time.time()
                    break
                conn.buffer += data
                for opcode, _ in conn.frames():
                    if opcode == 8:
                        cut_at = time.time()
        except OSError:
            cut_at = time.time()
        tries = 0
        while True:
            tries += 1
            again = connect_greeted(url, source)
            if again is not None:
                with lock:
                    results.append((tries, time.time() - cut_at))
                again.sock.close()
                conn.sock.close()
                break
            time.sleep(0.01)


def main():
    from urllib.parse import urlparse
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--url", required=True)
    parser.add_argument("--count", type=int, default=64)
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--from", dest="source", default="127.0.0.9")
    args = parser.parse_args()
    url = urlparse(args.url)
    results, lock = [], threading.Lock()
    threads = [threading.Thread(target=one_client, args=(url, args.source, args.rounds, results, lock)) for _ in range(args.count)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    first = sum(1 for tries, _ in results if tries == 1)
    delays = sorted(d for _, d in results)
    print(f"summary: {len(results)} reopenings after a cut, {100.0 * (len(results) - first) / len(results):.1f} % refused at the first try; "
          f"cut to welcome again p50 {1000 * delays[len(delays) // 2]:.0f} ms, max {1000 * delays[-1]:.0f} ms", flush=True)


if __name__ == "__main__":
    sys.exit(main())
