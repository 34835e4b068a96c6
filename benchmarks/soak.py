#!/usr/bin/env python3
"""Random input for a long while, on a private Xvfb and PulseAudio (null sink), and the app's memory meanwhile.

Clicks, drags, the wheel and the app's keys (Space, Escape, Up, Down, T) at random places and times, drawn from one
seed, so a run can be played again. The resident set (VmRSS) is read every minute; at the end it prints the figure
at minute 5 and at the last minute, and the difference. With --gcdump DIR it also takes a heap dump (dotnet-gcdump
on the PATH) at minute 5 and at the end, to compare what the managed heap holds.

    dotnet build -c Release src/Tikora
    python3 benchmarks/soak.py [--minutes 60] [--seed 29497] [--app src/Tikora/bin/Release/net10.0/tikora]
"""

import argparse
import os
import random
import shutil
import subprocess
import sys
import tempfile
import time

SINK = "tikora_soak"
KEYS = ["space", "Escape", "Up", "Down", "t"]


def rss_kb(pid):
    with open("/proc/%d/status" % pid) as status:
        for line in status:
            if line.startswith("VmRSS:"):
                return int(line.split()[1])
    return 0


class Session:
    def __init__(self, app):
        self.root = tempfile.mkdtemp(prefix="tikora-soak-")
        pulse_dir = os.path.join(self.root, "pulse")
        for sub in ("pulse", "home", "config", "data"):
            os.makedirs(os.path.join(self.root, sub))
        client_conf = os.path.join(pulse_dir, "client.conf")
        with open(client_conf, "w") as f:
            f.write("autospawn = no\n")
        self.env = dict(os.environ, PULSE_SERVER="unix:" + os.path.join(pulse_dir, "native"), PULSE_SINK=SINK,
                        PULSE_CLIENTCONFIG=client_conf, PULSE_COOKIE=os.path.join(pulse_dir, "cookie"))
        self.env.pop("WAYLAND_DISPLAY", None)
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp"],
                                     stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
        self.env["DISPLAY"] = ":" + self.xvfb.stdout.readline().decode().strip()
        server_env = dict(os.environ, HOME=os.path.join(self.root, "home"), XDG_RUNTIME_DIR=pulse_dir,
                          PULSE_RUNTIME_PATH=pulse_dir, PULSE_STATE_PATH=pulse_dir)
        server_env.pop("DISPLAY", None)
        server_env.pop("DBUS_SESSION_BUS_ADDRESS", None)
        self.pulse = subprocess.Popen(
            ["pulseaudio", "--daemonize=no", "--system=false", "--exit-idle-time=-1", "-n", "--use-pid-file=false",
             "--realtime=false", "--high-priority=false", "--log-target=stderr",
             "--load=module-native-protocol-unix socket=%s auth-anonymous=1 auth-cookie=%s"
             % (os.path.join(pulse_dir, "native"), os.path.join(pulse_dir, "cookie")),
             "--load=module-null-sink sink_name=%s rate=48000 channels=2 format=float32le" % SINK],
            env=server_env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        deadline = time.monotonic() + 20
        while SINK not in subprocess.run(["pactl", "list", "short", "sinks"], env=self.env,
                                         capture_output=True, text=True).stdout:
            if time.monotonic() > deadline:
                raise SystemExit("PulseAudio did not start")
            time.sleep(0.01)
        self.log = open(os.path.join(self.root, "app.log"), "wb")
        self.app = subprocess.Popen(
            [app, "--config-dir", os.path.join(self.root, "config"), "--data-dir", os.path.join(self.root, "data")],
            env=self.env, stdout=self.log, stderr=subprocess.STDOUT)
        self.window = subprocess.run(["xdotool", "search", "--sync", "--onlyvisible", "--name", "^Tikora$"],
                                     env=self.env, capture_output=True, text=True, timeout=60).stdout.split()[0]

    def xdotool(self, *args):
        subprocess.run(["xdotool", *args], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

    def close(self):
        for process in (self.app, self.pulse, self.xvfb):
            if process.poll() is None:
                process.kill()
                process.wait()
        self.log.close()


def random_event(session, rng):
    w = session.window
    x, y = rng.randrange(540), rng.randrange(960)
    kind = rng.random()
    if kind < 0.45:
        held = "%.3f" % rng.uniform(0.02, 0.3)
        session.xdotool("mousemove", "--window", w, str(x), str(y), "mousedown", "1", "sleep", held, "mouseup", "1")
    elif kind < 0.65:
        x2, y2 = rng.randrange(540), rng.randrange(960)
        session.xdotool("mousemove", "--window", w, str(x), str(y), "mousedown", "1", "sleep", "0.05",
                        "mousemove", "--window", w, str((x + x2) // 2), str((y + y2) // 2), "sleep", "0.05",
                        "mousemove", "--window", w, str(x2), str(y2), "sleep", "0.05", "mouseup", "1")
    elif kind < 0.72:
        session.xdotool("mousemove", "--window", w, str(x), str(y), "click", "--repeat", str(rng.randint(1, 4)),
                        str(rng.choice([4, 5])))
    else:
        session.xdotool("key", "--window", w, rng.choice(KEYS))


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--minutes", type=float, default=60)
    parser.add_argument("--seed", type=int, default=29497)
    parser.add_argument("--app", default="src/Tikora/bin/Release/net10.0/tikora")
    parser.add_argument("--gcdump", metavar="DIR", help="take heap dumps at minute 5 and at the end into DIR")
    args = parser.parse_args()
    rng = random.Random(args.seed)
    session = Session(os.path.abspath(args.app))
    samples = {}
    events = 0
    try:
        time.sleep(4)
        start = time.monotonic()
        next_minute = 1
        samples[0] = rss_kb(session.app.pid)
        print("minute   0: %7.1f MB" % (samples[0] / 1024), flush=True)
        while True:
            elapsed = (time.monotonic() - start) / 60
            if session.app.poll() is not None:
                session.log.flush()
                with open(session.log.name, errors="replace") as log:
                    tail = log.read()[-2000:]
                raise SystemExit("the app ended (status %s) after %.1f minutes; the end of its log:\n%s"
                                 % (session.app.returncode, elapsed, tail))
            if elapsed >= next_minute or elapsed >= args.minutes:
                minute = min(next_minute, args.minutes)
                samples[minute] = rss_kb(session.app.pid)
                print("minute %3g: %7.1f MB  (%d events)" % (minute, samples[minute] / 1024, events), flush=True)
                if args.gcdump and (minute == 5 or elapsed >= args.minutes):
                    subprocess.run(["dotnet-gcdump", "collect", "-p", str(session.app.pid), "-o",
                                    os.path.join(args.gcdump, "minute-%g.gcdump" % minute)],
                                   stdout=subprocess.DEVNULL, check=False)
                if elapsed >= args.minutes:
                    break
                next_minute += 1
            random_event(session, rng)
            events += 1
            time.sleep(rng.uniform(0.02, 0.3))
    finally:
        session.close()
        shutil.rmtree(session.root, ignore_errors=True)
    last = max(samples)
    if 5 in samples:
        print("RSS at minute 5: %.1f MB, at minute %g: %.1f MB, difference %+.1f MB, %d events, seed %d"
              % (samples[5] / 1024, last, samples[last] / 1024, (samples[last] - samples[5]) / 1024, events, args.seed))
    return 0


if __name__ == "__main__":
    sys.exit(main())
