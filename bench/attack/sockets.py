#!/usr/bin/env python3
"""Opens many TCP connections to a server from one machine and holds them, counting each second how many are still
open, how many the server closed, and how many it refused.

  idle       connect and send nothing
  keepalive  send one GET /health with keep-alive, read the answer, then hold the connection
  partial    send the start of a request and never finish it

usage: sockets.py --url http://127.0.0.1:PORT --count 21000 --mode idle [--within 2] [--seconds 30] [--from 127.0.0.1]
The connections are spread over --workers processes (each holds its own file descriptors). --from takes an address or
a range of the last byte (127.0.0.2-161): the sockets are bound to those source addresses in turn. Prints one line a
second and a summary; the lines start with the seconds since the first connect.
"""
import argparse
import errno
import ipaddress
import multiprocessing
import os
import resource
import selectors
import socket
import sys
import time
from urllib.parse import urlparse

# Counters each worker keeps in shared memory, in this order.
FIELDS = ["opened", "open", "closed_by_server", "refused", "answers_200", "answers_429", "answers_other"]


def sources(given):
    """127.0.0.2-161 is 127.0.0.2 to 127.0.0.161; a plain address is itself."""
    if "-" in given:
        first, last = given.rsplit("-", 1)
        start = ipaddress.ip_address(first)
        return [str(start + i) for i in range(int(last) - int(str(start).split(".")[-1]) + 1)]
    return [given]


def worker(index, args, counts, start_at):
    soft, hard = resource.getrlimit(resource.RLIMIT_NOFILE)
    resource.setrlimit(resource.RLIMIT_NOFILE, (hard, hard))
    url = urlparse(args.url)
    target = (url.hostname, url.port)
    mine = args.count // args.workers + (1 if index < args.count % args.workers else 0)
    addresses = sources(args.source)
    selector = selectors.DefaultSelector()
    request = f"GET /health HTTP/1.1\r\nHost: {url.hostname}\r\nConnection: keep-alive\r\n\r\n".encode()
    partial = f"GET /health HTTP/1.1\r\nHost: {url.hostname}\r\n".encode()
    state = {}
    made = 0
    while time.time() < start_at:
        time.sleep(0.01)
    end = start_at + args.seconds

    def add(field, amount=1):
        counts[FIELDS.index(field)] += amount

    def closed(sock):
        selector.unregister(sock)
        sock.close()
        state.pop(sock, None)
        add("open", -1)
        add("closed_by_server")

    while time.time() < end:
        now = time.time()
        due = min(mine, int(mine * (now - start_at) / args.within) + 1) if args.within > 0 else mine
        while made < due:
            sock = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
            source = addresses[(index + made * args.workers) % len(addresses)]
            made += 1
            try:
                if source != "0":
                    sock.bind((source, 0))
                sock.setblocking(False)
                code = sock.connect_ex(target)
            except OSError:
                sock.close()
                add("refused")
                continue
            if code not in (0, errno.EINPROGRESS):
                sock.close()
                add("refused")
                continue
            state[sock] = "connecting"
            selector.register(sock, selectors.EVENT_WRITE)
        for key, events in selector.select(timeout=0.05):
            sock = key.fileobj
            phase = state.get(sock)
            if phase == "connecting":
                if sock.getsockopt(socket.SOL_SOCKET, socket.SO_ERROR) != 0:
                    selector.unregister(sock)
                    sock.close()
                    state.pop(sock, None)
                    add("refused")
                    continue
                add("opened")
                add("open")
                try:
                    if args.mode == "keepalive":
                        sock.send(request)
                    elif args.mode == "partial":
                        sock.send(partial)
                except OSError:
                    closed(sock)
                    continue
                state[sock] = "open"
                selector.modify(sock, selectors.EVENT_READ)
            else:
                try:
                    data = sock.recv(65536)
                except OSError:
                    closed(sock)
                    continue
                if not data:
                    closed(sock)
                    continue
                if data.startswith(b"HTTP/1.1 200"):
                    add("answers_200")
                elif data.startswith(b"HTTP/1.1 429"):
                    add("answers_429")
                elif data.startswith(b"HTTP/"):
                    add("answers_other")
    for sock in list(state):
        sock.close()


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--url", required=True)
    parser.add_argument("--count", type=int, default=21000)
    parser.add_argument("--mode", choices=["idle", "keepalive", "partial"], default="idle")
    parser.add_argument("--within", type=float, default=2.0, help="seconds over which the connections are opened")
    parser.add_argument("--seconds", type=float, default=30.0, help="seconds to hold them")
    parser.add_argument("--from", dest="source", default="0", help="source address or range (default: any)")
    parser.add_argument("--workers", type=int, default=max(1, 21000 // 6000))
    args = parser.parse_args()
    counts = [multiprocessing.Array("q", len(FIELDS)) for _ in range(args.workers)]
    start_at = time.time() + 0.5
    workers = [multiprocessing.Process(target=worker, args=(i, args, counts[i], start_at)) for i in range(args.workers)]
    for w in workers:
        w.start()
    peak = 0
    while any(w.is_alive() for w in workers):
        time.sleep(1)
        totals = [sum(c[i] for c in counts) for i in range(len(FIELDS))]
        peak = max(peak, totals[1])
        print(f"{time.time() - start_at:5.1f} s  " + "  ".join(f"{name} {value}" for name, value in zip(FIELDS, totals)), flush=True)
    for w in workers:
        w.join()
    totals = [sum(c[i] for c in counts) for i in range(len(FIELDS))]
    print(f"summary: {args.mode} x {args.count}: peak open {peak}, " + ", ".join(f"{name} {value}" for name, value in zip(FIELDS, totals)), flush=True)


if __name__ == "__main__":
    sys.exit(main())
