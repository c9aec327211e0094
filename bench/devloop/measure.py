"""The edit loop's figures (see measure.sh): start to world, save to visible."""
import os, re, shutil, statistics, subprocess, sys, tempfile, threading, time

app, content_source, rounds = sys.argv[1], sys.argv[2], int(sys.argv[3])
work = tempfile.mkdtemp(prefix="ardent-devloop-")
content = os.path.join(work, "content")
shutil.copytree(content_source, content)
shots = os.path.join(work, "shots")
os.makedirs(shots)


class App:
    """The app as a process; its output lines kept with the time each arrived."""

    def __init__(self, args):
        self.lines = []
        self.started = time.monotonic()
        self.process = subprocess.Popen(["dotnet", app] + args, cwd=os.path.dirname(app),
                                        stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.process.stdout:
            self.lines.append((time.monotonic(), line.rstrip("\n")))

    def wait(self, pattern, since=0, limit=90):
        rx = re.compile(pattern)
        end = time.monotonic() + limit
        while time.monotonic() < end:
            for i in range(since, len(self.lines)):
                m = rx.search(self.lines[i][1])
                if m:
                    return self.lines[i][0], m
            if self.process.poll() is not None:
                break
            time.sleep(0.005)
        raise SystemExit("no line matching %r:\n%s" % (pattern, "\n".join(l for _, l in self.lines[-40:])))

    def stop(self):
        self.process.kill()
        self.process.wait()


def to_world(args, label):
    persistent = tempfile.mkdtemp(dir=work)
    # A first start stores the offered update; the measured start is the next one, as a developer's is.
    for attempt in ("first", "measured"):
        a = App(args + ["--persistent", persistent])
        t, _ = a.wait(r"Game\.Main: in the world")
        if attempt == "measured":
            print("%-42s %6.2f s from the command to the world" % (label, t - a.started))
            return a
        a.stop()


def edit_text(path, old, new):
    with open(path, encoding="utf-8") as f:
        text = f.read()
    assert old in text, (path, old)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text.replace(old, new, 1))


def edit_bytes(path, old, new):
    with open(path, "rb") as f:
        data = f.read()
    assert old in data and len(old) == len(new), (path, old)
    with open(path, "wb") as f:
        f.write(data.replace(old, new, 1))


ordinary = to_world(["--auto-confirm"], "ordinary start (--auto-confirm)")
ordinary.stop()
game = to_world(["--dev-start", "--content", content, "--reload-shots", shots], "development start (--dev-start)")

hud = os.path.join(content, "scripts/lua/Game/Hud.lua")
emblem = os.path.join(content, "assets/ui/hud/emblem.png")
crate = os.path.join(content, "models/crate.glb")
with open(emblem, "rb") as f:
    emblem_bytes = f.read()
other_emblem = emblem_bytes.replace(b"\xf0\xc4\x40", b"\x40\xc4\xf0")  # the diamond's gold becomes blue
tint = 'function M.Update()\n  window:FindChild("ChatBar"):GetComponent(Image).Color = Color(%s, 1)\nend'
edit_text(hud, "function M.Update()\nend", tint % "0, 0.8, 0.2")

changes = {
    "script (Game/Hud.lua)": lambda i: edit_text(hud, "Color(%s, 1)" % ("0, 0.8, 0.2" if i % 2 == 0 else "0.1, 0.3, 1"),
                                                "Color(%s, 1)" % ("0.1, 0.3, 1" if i % 2 == 0 else "0, 0.8, 0.2")),
    "picture (assets/ui/hud/emblem.png)": lambda i: open(emblem, "wb").write(other_emblem if i % 2 == 0 else emblem_bytes),
    "model (models/crate.glb)": lambda i: edit_bytes(crate, b'"baseColorFactor":[1,1,1,1]' if i % 2 == 0 else b'"baseColorFactor":[1,0,0,1]',
                                                      b'"baseColorFactor":[1,0,0,1]' if i % 2 == 0 else b'"baseColorFactor":[1,1,1,1]'),
}
# The first script change above warms the reload path; let it land.
game.wait(r"Live reload: screenshot")
time.sleep(1.5)
results = {}
for i in range(rounds):
    for name, change in changes.items():
        mark = len(game.lines)
        saved = time.monotonic()
        change(i)
        t, m = game.wait(r"Live reload: screenshot \S+ at frame \d+, (\d+) ms after the save", since=mark, limit=30)
        applied = [l for _, l in game.lines[mark:] if "applied" in l or "[error]" in l]
        if any("[error]" in l for l in applied):
            raise SystemExit("the change did not load: " + "\n".join(applied))
        results.setdefault(name, []).append((t - saved, int(m.group(1)) / 1000))
        time.sleep(1.0)
game.stop()

print("\nsave to visible (the frame drawn with the change, two frames after it was taken), %d rounds:" % rounds)
for name, rows in results.items():
    wall = statistics.median(r[0] for r in rows)
    inside = statistics.median(r[1] for r in rows)
    print("  %-36s median %5.0f ms from the save (%4.0f ms from the watcher's first event), worst %5.0f ms"
          % (name, wall * 1000, inside * 1000, max(r[0] for r in rows) * 1000))
shutil.rmtree(work, ignore_errors=True)
