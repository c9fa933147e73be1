#!/usr/bin/env python3
"""Resident memory of the built game drawing offscreen while drive mode solves levels.

usage: python3 bench/offscreen_memory.py [LEVELS] [LOOK_SECONDS]
  LEVELS        levels to solve (default 300)
  LOOK_SECONDS  how long the driver looks at each level before typing its word (default 0.05),
                as a person or a test reading the screen would; the game keeps drawing meanwhile.

Build first (./test.sh or dotnet build -c Release). The game runs with no X display, in a fresh
data folder, on the English list; each level's word is found from its definition on the screen.
Prints the resident memory every 50 levels and at the end.
"""
import json, os, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
build = os.path.join(root, "src", "Quillora.Desktop", "bin", "Release", "net10.0")
levels = int(sys.argv[1]) if len(sys.argv) > 1 else 300
look = float(sys.argv[2]) if len(sys.argv) > 2 else 0.05

words = {}
for line in open(os.path.join(build, "assets", "Contents", "Words-en"), encoding="utf-8"):
    if ":" in line:
        word, definition = line.rstrip("\n").split(":", 1)
        words.setdefault(definition.strip(), word.strip().upper())

env = dict(os.environ)
env.pop("DISPLAY", None)
env.pop("WAYLAND_DISPLAY", None)
data = tempfile.mkdtemp(prefix="quillora-memory-")
game = subprocess.Popen([os.path.join(build, "Quillora"), "--drive", "--offline", "--seed", "1", "--data-dir", data, "--screen", "GameScene"],
                        stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, env=env, text=True, bufsize=1)


def send(command):
    game.stdin.write(command + "\n")
    game.stdin.flush()
    return json.loads(game.stdout.readline())


def find(objects, name):
    for o in objects:
        if o["name"] == name:
            return o
        found = find(o.get("children", []), name)
        if found:
            return found
    return None


def resident_mb():
    with open(f"/proc/{game.pid}/status") as status:
        return next(int(l.split()[1]) // 1024 for l in status if l.startswith("VmRSS"))


send("step 2")
send("tap Canvas/Tutorial_1/Bubble/OkButton")
send("step 1")
started = time.time()
solved = 0
for n in range(levels):
    dump = send("dump")
    if find(dump["objects"], "RateUsPopUp(Clone)"):
        send("tap Canvas/RateUsPopUp(Clone)/Panel/CloseButton")
        send("step 1")
        dump = send("dump")
    definition = find(dump["objects"], "DefinitionText") or {}
    word = words.get(definition.get("text", "").strip())
    if not word:
        sys.exit(f"level {n + 1}: no word for the definition {definition.get('text')!r}")
    time.sleep(look)
    send("type " + word)
    send("step 1.8")
    answer = send("tap Canvas/CongratsPage(Clone)/Panel/NextLevelButton")
    if not answer["ok"]:
        sys.exit(f"level {n + 1}: {answer}")
    send("step 1.5")
    solved += 1
    if solved % 50 == 0:
        print(f"{solved} levels: {resident_mb()} MB resident", flush=True)
print(f"solved {solved} levels in {time.time() - started:.0f} s; resident memory {resident_mb()} MB")
send("quit")
game.wait(30)
