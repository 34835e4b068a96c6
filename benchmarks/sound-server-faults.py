#!/usr/bin/env python3
"""Times what the app does when its sound server goes away, on a private Xvfb and PulseAudio (null sink).

Per round, while playing: from SIGKILL of the server to the app's line saying the sound moved to the virtual output,
and from the server being back (its sink listed, 0.5 to 3.5 s later) to the line saying the sound is on the device
again and to the first click the sink plays. Then how long quitting (SIGTERM to exit) takes with the device playing, just after the
server was killed, and with the server stopped (SIGSTOP).

    dotnet build -c Release src/Tikora
    python3 benchmarks/sound-server-faults.py [--rounds 5] [--app src/Tikora/bin/Release/net10.0/tikora]
"""

import argparse
import os
import random
import shutil
import signal
import statistics
import struct
import subprocess
import tempfile
import threading
import time

SINK = "tikora_faults"
LOST = "The audio device stopped"
BACK = "Playing on the audio device now."


class Log:
    """A child's merged output, read on a thread, each line stamped with the monotonic clock."""

    def __init__(self, process):
        self.lines = []
        self._lock = threading.Lock()
        threading.Thread(target=self._read, args=(process.stdout,), daemon=True).start()

    def _read(self, stream):
        for raw in stream:
            with self._lock:
                self.lines.append((time.monotonic(), raw.decode(errors="replace").rstrip()))

    def wait_for(self, text, after=0.0, timeout=15.0):
        """The time of the first line containing text stamped after `after`, or None."""
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            with self._lock:
                for stamp, line in self.lines:
                    if stamp >= after and text in line:
                        return stamp
            time.sleep(0.002)
        return None


class Session:
    def __init__(self, app):
        self.root = tempfile.mkdtemp(prefix="tikora-faults-")
        self.pulse_dir = os.path.join(self.root, "pulse")
        for sub in ("pulse", "home", "config", "data"):
            os.makedirs(os.path.join(self.root, sub))
        client_conf = os.path.join(self.pulse_dir, "client.conf")
        with open(client_conf, "w") as f:
            f.write("autospawn = no\n")
        self.client_env = dict(os.environ, PULSE_SERVER="unix:" + os.path.join(self.pulse_dir, "native"),
                               PULSE_SINK=SINK, PULSE_CLIENTCONFIG=client_conf,
                               PULSE_COOKIE=os.path.join(self.pulse_dir, "cookie"))
        self.client_env.pop("WAYLAND_DISPLAY", None)
        self.app_path = app
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp"],
                                     stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
        self.client_env["DISPLAY"] = ":" + self.xvfb.stdout.readline().decode().strip()
        self.pulse = None
        self.app = None
        self.log = None

    def start_pulse(self):
        env = dict(os.environ, HOME=os.path.join(self.root, "home"), XDG_RUNTIME_DIR=self.pulse_dir,
                   PULSE_RUNTIME_PATH=self.pulse_dir, PULSE_STATE_PATH=self.pulse_dir)
        env.pop("DISPLAY", None)
        env.pop("DBUS_SESSION_BUS_ADDRESS", None)
        self.pulse = subprocess.Popen(
            ["pulseaudio", "--daemonize=no", "--system=false", "--exit-idle-time=-1", "-n", "--use-pid-file=false",
             "--realtime=false", "--high-priority=false", "--log-target=stderr",
             "--load=module-native-protocol-unix socket=%s auth-anonymous=1 auth-cookie=%s"
             % (os.path.join(self.pulse_dir, "native"), os.path.join(self.pulse_dir, "cookie")),
             "--load=module-null-sink sink_name=%s rate=48000 channels=2 format=float32le" % SINK],
            env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        while True:
            listed = subprocess.run(["pactl", "list", "short", "sinks"], env=self.client_env,
                                    capture_output=True, text=True).stdout
            if SINK in listed:
                return time.monotonic()
            time.sleep(0.005)

    def kill_pulse(self):
        stamp = time.monotonic()
        self.pulse.send_signal(signal.SIGKILL)
        self.pulse.wait()
        return stamp

    def start_app(self):
        self.app = subprocess.Popen(
            [self.app_path, "--config-dir", os.path.join(self.root, "config"), "--data-dir", os.path.join(self.root, "data")],
            env=self.client_env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
        self.log = Log(self.app)
        window = subprocess.run(["xdotool", "search", "--sync", "--onlyvisible", "--name", "^Tikora$"],
                                env=self.client_env, capture_output=True, text=True, timeout=30).stdout.split()[0]
        # Past the start-up screen, then play.
        time.sleep(4)
        subprocess.run(["xdotool", "key", "--window", window, "space"], env=self.client_env, check=True)
        time.sleep(1)

    def quit_app(self):
        start = time.monotonic()
        self.app.send_signal(signal.SIGTERM)
        try:
            code = self.app.wait(timeout=20)
        except subprocess.TimeoutExpired:
            self.app.kill()
            code = "killed"
        return time.monotonic() - start, code

    def close(self):
        for process in (self.app, self.pulse, self.xvfb):
            if process is not None and process.poll() is None:
                process.send_signal(signal.SIGCONT)
                process.kill()
                process.wait()
        shutil.rmtree(self.root, ignore_errors=True)


def first_click(session, timeout=10.0):
    """Records the sink until a click sounds; the monotonic time its 10 ms chunk of recording arrived."""
    parec = subprocess.Popen(["parec", "-d", SINK + ".monitor", "--raw", "--format=float32le", "--rate=48000",
                              "--channels=2", "--latency-msec=10"], env=session.client_env, stdout=subprocess.PIPE)
    try:
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            chunk = parec.stdout.read(480 * 8)
            if not chunk:
                return None
            for left, right in struct.iter_unpack("<ff", chunk[:len(chunk) // 8 * 8]):
                if max(abs(left), abs(right)) > 1e-3:
                    return time.monotonic()
        return None
    finally:
        parec.kill()
        parec.wait()


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--rounds", type=int, default=5)
    parser.add_argument("--app", default="src/Tikora/bin/Release/net10.0/tikora")
    args = parser.parse_args()
    app = os.path.abspath(args.app)

    failover, back_line, back_click = [], [], []
    session = Session(app)
    try:
        session.start_pulse()
        session.start_app()
        for _ in range(args.rounds):
            killed = session.kill_pulse()
            lost = session.log.wait_for(LOST, after=killed)
            failover.append(None if lost is None else lost - killed)
            # Back at any point of the 3 s retry cycle.
            time.sleep(random.uniform(0.5, 3.5))
            ready = session.start_pulse()
            click = first_click(session)
            back = session.log.wait_for(BACK, after=ready)
            back_line.append(None if back is None else back - ready)
            back_click.append(None if click is None else click - ready)
            time.sleep(1.0)
        quit_playing = session.quit_app()
    finally:
        session.close()

    quits = {"device playing": quit_playing}
    for case, fault in (("server just killed", "kill"), ("server stopped (SIGSTOP)", "stop")):
        session = Session(app)
        try:
            session.start_pulse()
            session.start_app()
            if fault == "kill":
                session.kill_pulse()
            else:
                session.pulse.send_signal(signal.SIGSTOP)
            time.sleep(0.5)
            quits[case] = session.quit_app()
        finally:
            session.close()

    def summary(name, values):
        good = [v for v in values if v is not None]
        missed = len(values) - len(good)
        text = "none" if not good else "median %.0f ms, min %.0f ms, max %.0f ms" % (
            statistics.median(good) * 1000, min(good) * 1000, max(good) * 1000)
        print("%-52s %s%s" % (name, text, "" if missed == 0 else " (%d of %d missed)" % (missed, len(values))))

    print("%d rounds" % args.rounds)
    summary("server killed -> line: sound on the virtual output", failover)
    summary("server back (sink listed) -> line: sound on device", back_line)
    summary("server back (sink listed) -> first click heard (90 BPM)", back_click)
    for case, (seconds, code) in quits.items():
        print("%-52s %.0f ms, exit %s" % ("quit (SIGTERM to exit), " + case, seconds * 1000, code))


if __name__ == "__main__":
    main()
