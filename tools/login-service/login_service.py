#!/usr/bin/env python3
"""A minimal login service for a deployment of an Ardent game, behind a web server.

It answers the one dynamic request of the login contract (docs/guide/login-contract.md):
POST /login/login with {"name": NAME} gives {"ok": true, "name": NAME, "token": TOKEN}, or
{"ok": false, "error": TEXT}. The token is the one the game server checks:
base64url(name) "." expiry "." base64url(HMAC-SHA256(key, the part before)), unpadded.
The server list and the login parameters are static files the web server serves itself.

Standard library only; the key comes from a file (never the command line, which others can read):
    python3 login_service.py --port 9000 --key-file token.key [--lifetime-hours 12]
"""
import argparse
import base64
import hashlib
import hmac
import json
import time
import unicodedata
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer

NAME_CHARACTERS = 16
NAME_BYTES = 64
BODY_LIMIT = 4096


def b64url(data: bytes) -> str:
    return base64.urlsafe_b64encode(data).decode("ascii").rstrip("=")


def check_name(name):
    """Why a name cannot log in, or None: the game server applies the same rule again."""
    if not isinstance(name, str) or not name.strip():
        return "Enter a name to play with."
    if name.strip() != name:
        return "A name cannot start or end with a space."
    if len(name.encode("utf-8")) > NAME_BYTES or len(name) > NAME_CHARACTERS:
        return "A name has at most %d characters." % NAME_CHARACTERS
    for c in name:
        if not (c.isalnum() or c in " _-") or unicodedata.category(c).startswith("M"):
            return "A name may hold letters, digits, spaces, '_' and '-'."
    return None


def issue(key: bytes, name: str, lifetime_seconds: int) -> str:
    body = b64url(name.encode("utf-8")) + "." + str(int(time.time()) + lifetime_seconds)
    return body + "." + b64url(hmac.new(key, body.encode("utf-8"), hashlib.sha256).digest())


class Handler(BaseHTTPRequestHandler):
    key = b""
    lifetime = 12 * 3600

    def answer(self, status, value):
        data = json.dumps(value, ensure_ascii=False).encode("utf-8")
        self.send_response(status)
        self.send_header("Content-Type", "application/json; charset=utf-8")
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)

    def do_POST(self):
        if self.path.split("?")[0] != "/login/login":
            return self.answer(404, {"ok": False, "error": "Not found."})
        try:
            length = int(self.headers.get("Content-Length", "0"))
        except ValueError:
            length = -1
        if length < 0 or length > BODY_LIMIT:
            return self.answer(413, {"ok": False, "error": "The login request is too large."})
        try:
            name = json.loads(self.rfile.read(length).decode("utf-8")).get("name")
        except (ValueError, AttributeError):
            return self.answer(400, {"ok": False, "error": "The login request is not JSON."})
        problem = check_name(name)
        if problem:
            return self.answer(400, {"ok": False, "error": problem})
        self.answer(200, {"ok": True, "name": name, "token": issue(self.key, name, self.lifetime)})

    def do_GET(self):
        self.answer(405, {"ok": False, "error": "Log in with POST."})

    def log_message(self, format, *args):
        # Names are outside text: one line per request, control characters escaped.
        print(("%s %s" % (self.address_string(), format % args)).encode("unicode_escape").decode("ascii"), flush=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--port", type=int, required=True)
    parser.add_argument("--host", default="127.0.0.1")
    parser.add_argument("--key-file", required=True, help="the game server's token key, hexadecimal")
    parser.add_argument("--lifetime-hours", type=float, default=12)
    args = parser.parse_args()
    with open(args.key_file, encoding="ascii") as f:
        key = bytes.fromhex(f.read().strip())
    if len(key) < 16:
        raise SystemExit("a token key needs at least 16 bytes")
    Handler.key = key
    Handler.lifetime = int(args.lifetime_hours * 3600)
    server = ThreadingHTTPServer((args.host, args.port), Handler)
    print("login service on http://%s:%d" % (args.host, server.server_address[1]), flush=True)
    server.serve_forever()


if __name__ == "__main__":
    main()
