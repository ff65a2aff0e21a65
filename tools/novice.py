#!/usr/bin/env python3
"""A scripted first-time player: plays whole matches in real game windows under Xvfb, with xdotool
only (pointer moves, presses and releases; no cheat keys, no console, no speed keys).

The novice taps a checkpoint letter whose button is not greyed out (busy), waits while the character
walks there, then on the spot holds the pointer down for about a second and lets go for a moment,
again and again, before it taps another letter. Each match is its own `qentor --scene Game --seed S`
process with a fresh data folder, so every match is the player's first. The result is read from the
game's log file line "Match over: winner W, user kills K, user deaths D, ..." and the level from the
analytics "level_start" line, never from pixels.

    tools/novice.py --matches 20 --seed 1 --parallel 4 [--difficulty Recruit] [--out novice.jsonl]
    tools/novice.py ... --autopilot     # also plays `qentor sim --matches 1 --seed S` for each seed

Each parallel worker starts its own Xvfb display (from --first-display on) and stops it at the end.
Prints one JSON line per match and a summary beside the autopilot's over the same seeds.
"""

import argparse
import json
import os
import random
import re
import shutil
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_QENTOR = os.path.join(ROOT, "src/Qentor.Desktop/bin/Release/net10.0/qentor")

# The letter buttons of a 1280x720 window (centres, window pixels), scaled for other sizes by height.
BUTTON_XS = [459, 549, 640, 730, 821]
BUTTON_Y = 589
BUTTON_SAMPLE_DX = -26  # inside the button's fill, clear of the letter
# The "GOT IT" button of the how-to-play card, and the place the novice holds (over the world).
GOT_IT = (640, 370)
HOLD_AT = (640, 300)

MATCH_OVER = re.compile(r"Match over: winner (\w+), user kills (\d+), user deaths (\d+), (.*)")
LEVEL_START = re.compile(r"level_start.*\[(\d+), \d+, [^\]]*\]")


def run(args, **kw):
    return subprocess.run(args, capture_output=True, text=True, **kw)


class Window:
    def __init__(self, display, wid, width, height):
        self.display, self.wid, self.width, self.height = display, wid, width, height
        self.env = dict(os.environ, DISPLAY=display)
        g = run(["xdotool", "getwindowgeometry", str(wid)], env=self.env).stdout
        m = re.search(r"Position: (-?\d+),(-?\d+)", g)
        self.x, self.y = (int(m.group(1)), int(m.group(2))) if m else (0, 0)
        self.scale = height / 720.0

    def at(self, x, y):
        # Layout is anchored at the bottom centre; scale from the 1280x720 reference.
        cx = self.width / 2 + (x - 640) * self.scale
        cy = self.height - (720 - y) * self.scale if y > 360 else y * self.scale
        return int(round(cx)), int(round(cy))

    def move(self, x, y):
        px, py = self.at(x, y)
        run(["xdotool", "mousemove", "--screen", "0", str(self.x + px), str(self.y + py)], env=self.env)

    def press(self):
        run(["xdotool", "mousedown", "1"], env=self.env)

    def release(self):
        run(["xdotool", "mouseup", "1"], env=self.env)

    def tap(self, x, y):
        self.move(x, y)
        self.press()
        time.sleep(0.08)
        self.release()

    def free_letters(self):
        """Letters whose button is not grey (a busy button has no free spot for the user)."""
        raw = subprocess.run(["import", "-window", "root", "-depth", "8", "rgb:-"], env=self.env, capture_output=True).stdout
        geo = run(["xdpyinfo"], env=self.env).stdout
        m = re.search(r"dimensions:\s+(\d+)x(\d+)", geo)
        if not raw or not m:
            return list(range(5))
        sw = int(m.group(1))
        free = []
        for i, bx in enumerate(BUTTON_XS):
            px, py = self.at(bx + BUTTON_SAMPLE_DX, BUTTON_Y)
            o = ((self.y + py) * sw + self.x + px) * 3
            if o + 3 > len(raw):
                continue
            r, g, b = raw[o], raw[o + 1], raw[o + 2]
            if max(r, g, b) - min(r, g, b) > 40:
                free.append(i)
        return free


def play_match(qentor, display, seed, size, difficulty, extra, rng, timeout):
    data = tempfile.mkdtemp(prefix="novice-")
    prefs = {"ints": {"hint.howToPlay.read": 1}, "floats": {}, "strings": {}}
    if difficulty:
        prefs["strings"]["settings.difficulty"] = difficulty
    with open(os.path.join(data, "prefs.json"), "w") as f:
        json.dump(prefs, f)
    # The log file, not standard error, carries the game's own lines (standard error keeps faults only).
    env = {k: v for k, v in os.environ.items() if k != "QENTOR_LOG_FILE"}
    env.update(DISPLAY=display, QENTOR_DATA_DIR=data)
    log = os.path.join(data, "logs", "qentor.log")
    w, h = (int(v) for v in size.split("x"))
    proc = subprocess.Popen([qentor, "--scene", "Game", "--seed", str(seed), "--size", size, "--quality", "Low", *extra],
                            env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, text=True)
    lines = []
    done = threading.Event()

    def read():
        seen = 0
        while not done.is_set():
            running = proc.poll() is None
            try:
                with open(log, encoding="utf-8", errors="replace") as f:
                    f.seek(seen)
                    chunk = f.read()
                    seen = f.tell()
            except FileNotFoundError:
                chunk = ""
            for line in chunk.splitlines():
                lines.append(line)
                if MATCH_OVER.search(line):
                    done.set()
            if not running:
                done.set()
            time.sleep(0.2)

    threading.Thread(target=read, daemon=True).start()
    result = {"seed": seed, "difficulty": difficulty or "Regular"}
    try:
        wid = None
        start = time.time()
        while wid is None and time.time() - start < 30 and not done.is_set():
            out = run(["xdotool", "search", "--name", "Qentor"], env=env).stdout.split()
            wid = int(out[0]) if out else None
            time.sleep(0.3)
        if wid is None:
            result["error"] = "no window"
            return result
        win = Window(display, wid, w, h)
        time.sleep(1.0)
        win.tap(*GOT_IT)
        deadline = time.time() + timeout
        while not done.is_set() and time.time() < deadline:
            free = win.free_letters()
            letter = rng.choice(free) if free else rng.randrange(5)
            win.tap(BUTTON_XS[letter], BUTTON_Y)
            done.wait(rng.uniform(3.5, 5.5))
            # On the spot: stand up and shoot for about a second, duck for a moment, again.
            until = time.time() + rng.uniform(9, 14)
            while time.time() < until and not done.is_set():
                win.move(*HOLD_AT)
                win.press()
                done.wait(rng.uniform(0.9, 1.1))
                win.release()
                done.wait(rng.uniform(0.5, 1.0))
        win.release()
    finally:
        text = "\n".join(lines)
        m = MATCH_OVER.search(text)
        if m:
            result.update(winner=m.group(1), userKills=int(m.group(2)), userDeaths=int(m.group(3)), end=m.group(4))
        elif "error" not in result:
            result["error"] = "no result line"
        lv = LEVEL_START.search(text)
        if lv:
            result["level"] = int(lv.group(1))
        if proc.poll() is None:
            proc.terminate()
            try:
                proc.wait(10)
            except subprocess.TimeoutExpired:
                proc.kill()
        shutil.rmtree(data, ignore_errors=True)
    return result


def autopilot(qentor, seed, difficulty, extra_sim):
    data = tempfile.mkdtemp(prefix="novice-sim-")
    env = dict(os.environ, QENTOR_DATA_DIR=data, QENTOR_LOG_FILE="off")
    args = [qentor, "sim", "--matches", "1", "--seed", str(seed), "--json", "--jobs", "1", *extra_sim]
    if difficulty:
        args += ["--difficulty", difficulty]
    out = run(args, env=env).stdout
    shutil.rmtree(data, ignore_errors=True)
    for line in out.splitlines():
        if line.startswith("{"):
            r = json.loads(line)
            return {k: r.get(k) for k in ("level", "winner", "end", "userKills", "userDeaths")}
    return None


def summary(name, rows, win, kills, deaths):
    n = len(rows)
    if n == 0:
        return f"{name}: no matches"
    blue = sum(1 for r in rows if win(r))
    k = sum(kills(r) for r in rows) / n
    d = sum(deaths(r) for r in rows) / n
    return f"{name}: Blue won {blue} of {n} ({100 * blue / n:.0f} %), user kills {k:.2f} and deaths {d:.2f} a match"


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--matches", type=int, default=20)
    p.add_argument("--seed", type=int, default=1, help="seed of the first match; match k plays seed + k - 1")
    p.add_argument("--parallel", type=int, default=4, help="matches side by side, each on its own Xvfb display")
    p.add_argument("--first-display", type=int, default=140)
    p.add_argument("--size", default="1280x720")
    p.add_argument("--difficulty", help="Recruit, Regular or Veteran (the settings' choice); the game's default when absent")
    p.add_argument("--qentor", default=DEFAULT_QENTOR)
    p.add_argument("--timeout", type=float, default=150, help="real seconds before a match is given up")
    p.add_argument("--out", help="also write the JSON lines here")
    p.add_argument("--autopilot", action="store_true", help="also run the autopilot (qentor sim) over the same seeds")
    p.add_argument("--novice-seed", type=int, default=7, help="seed of the novice's own choices")
    p.add_argument("extra", nargs="*", help="more options for the window, after --")
    a = p.parse_args()
    for tool in ("Xvfb", "xdotool", "import", "xdpyinfo"):
        if shutil.which(tool) is None:
            sys.exit(f"novice.py: {tool} is not on the PATH")
    if not os.access(a.qentor, os.X_OK):
        sys.exit(f"novice.py: no qentor build at {a.qentor} (dotnet build Qentor.slnx -c Release)")

    seeds = [a.seed + k for k in range(a.matches)]
    results = {}
    lock = threading.Lock()
    queue = list(seeds)
    servers = []

    def worker(i):
        display = f":{a.first_display + i}"
        w, h = a.size.split("x")
        xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", f"{w}x{h}x24", "-nolisten", "tcp"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        servers.append(xvfb)
        time.sleep(1.0)
        while True:
            with lock:
                if not queue:
                    break
                seed = queue.pop(0)
            rng = random.Random(a.novice_seed * 100003 + seed)
            r = play_match(a.qentor, display, seed, a.size, a.difficulty, a.extra, rng, a.timeout)
            if a.autopilot:
                sim = autopilot(a.qentor, seed, a.difficulty, [])
                if sim:
                    r["autopilot"] = sim
            with lock:
                results[seed] = r
                print(json.dumps(r), flush=True)

    threads = [threading.Thread(target=worker, args=(i,)) for i in range(max(1, a.parallel))]
    try:
        for t in threads:
            t.start()
        for t in threads:
            t.join()
    finally:
        for s in servers:
            s.terminate()
            try:
                s.wait(5)
            except subprocess.TimeoutExpired:
                s.kill()

    rows = [results[s] for s in seeds if s in results and "winner" in results[s]]
    if a.out:
        with open(a.out, "w") as f:
            for s in seeds:
                if s in results:
                    f.write(json.dumps(results[s]) + "\n")
    failed = [s for s in seeds if s not in results or "winner" not in results[s]]
    print(summary("novice", rows, lambda r: r["winner"] == "Blue", lambda r: r["userKills"], lambda r: r["userDeaths"]))
    if a.autopilot:
        sims = [r["autopilot"] for r in rows if "autopilot" in r]
        print(summary("autopilot", sims, lambda r: r.get("winner") == "Blue", lambda r: r.get("userKills", 0), lambda r: r.get("userDeaths", 0)))
    if failed:
        print(f"no result for seeds {failed}")
        sys.exit(1)


if __name__ == "__main__":
    main()
