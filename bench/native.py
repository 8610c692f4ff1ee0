#!/usr/bin/env python3
"""The window goals of the native build, side by side in one run under Xvfb:
start to the settled packet chooser (native, JIT, a bare Raylib window; alternating runs),
peak memory while playing three games against the bare window's floor, CPU on a still
screen, and the p95 own frame cost of every game. bench/run builds what it is given."""
import argparse
import os
import random
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

START_GOAL_RATIO = 1.2
MEMORY_GOAL_ABOVE_FLOOR_MIB = 60
STILL_CPU_GOAL_PERCENT = 1.0
FRAME_P95_GOAL_MS = 4.0
MEMORY_GAMES = ["Letterverslinder", "DeTijdTikt", "VakjesKleuren"]
SCREEN = "1920x1080x24"


class Display:
    """One Xvfb server for the whole run, so every program sees the same screen."""

    def __enter__(self):
        for _ in range(20):
            self.name = f":{random.randint(100, 899)}"
            self.process = subprocess.Popen(["Xvfb", self.name, "-screen", "0", SCREEN, "-nolisten", "tcp"],
                                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(0.8)
            if self.process.poll() is None:
                os.environ["DISPLAY"] = self.name
                return self
        sys.exit("no Xvfb display could be started")

    def __exit__(self, *_):
        self.process.terminate()
        self.process.wait()


def run(cmd, timeout=900):
    return subprocess.run(cmd, capture_output=True, text=True, timeout=timeout)


def start_seconds(cmd):
    """Wall time from launching the process to its line saying its first frame is on screen."""
    begin = time.perf_counter()
    process = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    elapsed = None
    for line in process.stdout:
        if elapsed is None and line.startswith("first frame"):
            elapsed = time.perf_counter() - begin
    if process.wait(timeout=120) != 0 or elapsed is None:
        raise RuntimeError(f"{cmd[0]} showed no first frame")
    return elapsed


def first_frame_settled(exe, data):
    """Whether the timed frame is the packet chooser complete: its first drawn frame and its
    30th are the same picture (nothing fades in or arrives later). The pointer is moved off
    the buttons first, so a hover that only starts with the second frame does not count."""
    if shutil.which("xdotool") is None: return None
    # The X server resets, pointer and all, when its last client leaves: this one stays.
    pointer = subprocess.Popen(["xdotool", "mousemove", "0", "0", "sleep", "120"])
    try:
        time.sleep(0.5)
        shots = []
        for frames in (1, 30):
            shot = f"{data}/settled-{frames}.png"
            run([exe, "--skip-splash", "--player", "bench", "--data-dir", f"{data}/settled",
                 "--screenshot", shot, "--after-frames", str(frames)])
            with open(shot, "rb") as f: shots.append(f.read())
        return shots[0] == shots[1]
    finally:
        pointer.terminate()
        pointer.wait()


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def peak_mib(pid):
    with open(f"/proc/{pid}/status") as f:
        return next(int(l.split()[1]) for l in f if l.startswith("VmHWM:")) / 1024


def still_cpu_percent(cmd, seconds, settle=5, memory=None):
    """Share of one core the process uses over `seconds` on a screen nobody touches (and,
    into `memory` when given, its peak resident memory by then)."""
    process = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        time.sleep(settle)
        if process.poll() is not None:
            raise RuntimeError(f"{cmd[0]} ended before it was measured")
        before, begin = cpu_seconds(process.pid), time.perf_counter()
        time.sleep(seconds)
        used, wall = cpu_seconds(process.pid) - before, time.perf_counter() - begin
        if memory is not None: memory.append(peak_mib(process.pid))
        return 100 * used / wall
    finally:
        process.terminate()
        process.wait()


def frame_stats(line):
    values = dict(re.findall(r"(\w+)=([0-9.]+)", line))
    return float(values["p95_ms"]), float(values["median_ms"]), float(values["peak_rss_mib"])


def verdict(ok):
    return "ok" if ok else "OVER"


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--native", required=True)
    parser.add_argument("--jit", required=True)
    parser.add_argument("--bare", required=True)
    parser.add_argument("--games", required=True, help="the games of packet 1, comma-separated")
    parser.add_argument("--runs", type=int, default=21, help="rounds of the start measure")
    parser.add_argument("--seed", type=int, help="the seed of the start rounds' order (printed when not given)")
    parser.add_argument("--other", action="append", default=[], metavar="LABEL=EXE",
                        help="another native build, timed in the same rounds and compared with --native")
    parser.add_argument("--still-seconds", type=float, default=30)
    parser.add_argument("--game-frames", type=int, default=900)
    parser.add_argument("--memory-runs", type=int, default=3)
    parser.add_argument("--gcompris", help="GCompris' executable, measured beside ours when given")
    parser.add_argument("--start-only", action="store_true", help="measure the start and nothing else")
    parser.add_argument("--memory-only", action="store_true", help="measure the peak memory and nothing else")
    args = parser.parse_args()
    data = tempfile.mkdtemp(prefix="zeduvaviv-bench-native-")
    games = args.games.split(",")
    try:
        with Display():
            measure(args, data, games)
    finally:
        shutil.rmtree(data, ignore_errors=True)


def measure_memory(args, data):
    """Peak memory of three games, native and JIT, against the bare window's floor."""
    # The same seed in every run, so the runs play the same words and draw the same text sizes;
    # the bare window is measured between them, and the medians are compared.
    floors, peaks, textures = [], {}, {}
    for i in range(args.memory_runs):
        floors.append(float(re.search(r"peak_rss_mib=([0-9.]+)", run([args.bare]).stdout).group(1)))
        for game in MEMORY_GAMES:
            for name, exe in [("native", args.native), ("JIT", args.jit)]:
                out = run([exe, "--autoplay", game, "--packet", "1", "--seed", "1", "--frame-stats", "--frames", str(args.game_frames),
                           "--data-dir", f"{data}/memory-{name}-{game}-{i}"]).stdout
                line = next((l for l in out.splitlines() if l.startswith("frame stats:")), None)
                peaks.setdefault((game, name), []).append(frame_stats(line)[2] if line else float("nan"))
                if line and name == "native":
                    values = dict(re.findall(r"(\w+)=([0-9.]+)", line))
                    textures[game] = f"pictures {values['peak_picture_textures_mib']} MiB, text {values['text_textures_mib']} MiB"
    floor = statistics.median(floors)
    print(f"\npeak memory while playing (first {args.game_frames} frames, seed 1, median of {args.memory_runs}; goal: floor + "
          f"{MEMORY_GOAL_ABOVE_FLOOR_MIB} MiB; floor = the bare window, {floor:.1f} MiB)")
    for game in MEMORY_GAMES:
        row = []
        for name in ["native", "JIT"]:
            peak = statistics.median(peaks[(game, name)])
            runs = "/".join(f"{p - floor:.1f}" for p in peaks[(game, name)])
            row.append(f"{name} {peak:6.1f} MiB (+{peak - floor:5.1f}; {runs}) {verdict(peak - floor <= MEMORY_GOAL_ABOVE_FLOOR_MIB)}")
        print(f"  {game:<18} " + "   ".join(row) + f"   [native textures: {textures.get(game, '?')}]")
    return floor


def median_interval(values, source, resamples=2000):
    """A 95% interval of the median (bootstrap): how far another run of as many rounds may land."""
    medians = sorted(statistics.median(source.choices(values, k=len(values))) for _ in range(resamples))
    return medians[int(0.025 * resamples)], medians[int(0.975 * resamples) - 1]


def spread(values, source):
    low, high = median_interval(values, source)
    q = statistics.quantiles(values, n=4) if len(values) > 1 else [values[0]] * 3
    return f"median within {low:.2f}-{high:.2f}; rounds' middle half {q[0]:.2f}-{q[2]:.2f}, all {min(values):.2f}-{max(values):.2f}"


def measure_start(args, data):
    """Start to the settled packet chooser. Under Xvfb a program started right after another
    one ends is faster (the server has just reset), and the whole machine drifts during a run:
    so the order within each round is shuffled, and each round's times are compared with that
    round's bare window. Returns whether the goal is met."""
    chooser = ["--time-first-frame", "--skip-splash", "--player", "bench", "--data-dir"]
    builds = {"native": [args.native, *chooser, f"{data}/start-native"]}
    for i, other in enumerate(args.other):
        label, _, exe = other.partition("=")
        builds[label] = [exe, *chooser, f"{data}/start-other-{i}"]
    builds["JIT"] = [args.jit, *chooser, f"{data}/start-jit"]
    bare_name = "bare Raylib window"
    builds[bare_name] = [args.bare, "--first-frame"]
    # One start of each first makes the databases and warms the file cache.
    for cmd in builds.values():
        start_seconds(cmd)
    seed = args.seed if args.seed is not None else random.randrange(1 << 31)
    order_source = random.Random(seed)
    times = {name: [] for name in builds}
    for _ in range(args.runs):
        order = list(builds)
        order_source.shuffle(order)
        for name in order:
            times[name].append(start_seconds(builds[name]) * 1000)
    ratios = {name: [t / b for t, b in zip(times[name], times[bare_name])] for name in builds if name != bare_name}
    print(f"\nstart to the settled packet chooser, from launching the process to its first frame on screen "
          f"({args.runs} rounds, order shuffled in each, seed {seed}; goal: native within {START_GOAL_RATIO}x the bare window, "
          f"as the median of each round's native time over that round's bare window)")
    for name, t in times.items():
        line = f"  {name:<20} {statistics.median(t):7.0f} ms"
        if name in ratios:
            line += f"  {statistics.median(ratios[name]):4.2f}x bare  ({spread(ratios[name], order_source)})"
        else:
            line += f"  (ms: {'/'.join(f'{v:.0f}' for v in t)})"
        print(line)
    for name in builds:
        if name in ("native", "JIT", bare_name): continue
        diffs = [o - n for o, n in zip(times[name], times["native"])]
        faster = sum(d < 0 for d in diffs)
        print(f"  {name} - native, per round: median {statistics.median(diffs):+.1f} ms, {name} faster in {faster} of {len(diffs)}")
    # Met only when the whole interval is within the goal; an interval across it says the
    # rounds cannot tell, and more of them are needed.
    low, high = median_interval(ratios["native"], order_source)
    met = high <= START_GOAL_RATIO
    print(f"  {'goal':<20} {verdict(met) if met or low > START_GOAL_RATIO else 'not decided (the interval spans the goal; more --runs)'}")
    return met


def measure(args, data, games):
    if args.memory_only: return measure_memory(args, data)
    measure_start(args, data)
    settled = first_frame_settled(args.native, data)
    print(f"  the timed frame is the settled packet chooser (native's first frame is its 30th): "
          f"{'not checked (no xdotool)' if settled is None else 'yes' if settled else 'NO'}")
    if args.start_only: return

    floor = measure_memory(args, data)

    print(f"\nCPU on a still screen ({args.still_seconds:.0f} s each, share of one core; goal: at most {STILL_CPU_GOAL_PERCENT}%)")
    screens = [("packet chooser", ["--skip-splash", "--player", "bench"]),
               ("game chooser", ["--skip-splash", "--player", "bench", "--packet", "1"])]
    for screen, extra in screens:
        row = []
        for name, exe in [("native", args.native), ("JIT", args.jit)]:
            percent = still_cpu_percent([exe, *extra, "--data-dir", f"{data}/still-{name}"], args.still_seconds)
            row.append(f"{name} {percent:5.2f}% {verdict(percent <= STILL_CPU_GOAL_PERCENT)}")
        print(f"  {screen:<18} " + "   ".join(row))
    if args.gcompris:
        # Its settings live in a scratch home, so nothing of the user's changes.
        peak = []
        env_home = os.environ.get("HOME")
        os.environ["HOME"] = f"{data}/gcompris-home"
        try:
            # The first start shows a welcome dialog; the second opens on its menu.
            still_cpu_percent([args.gcompris], 2, settle=8)
            percent = still_cpu_percent([args.gcompris], args.still_seconds, settle=10, memory=peak)
        finally:
            if env_home is not None: os.environ["HOME"] = env_home
        print(f"  {'GCompris, its menu':<18} {percent:5.2f}%   (peer; peak memory {peak[0]:.1f} MiB, floor + {peak[0] - floor:.1f})")

    print(f"\nown frame cost of every game, native (frames that draw, first {args.game_frames} frames; goal: p95 under {FRAME_P95_GOAL_MS} ms)")
    worst = 0.0
    for game in games:
        out = run([args.native, "--autoplay", game, "--packet", "1", "--frame-stats", "--frames", str(args.game_frames),
                   "--data-dir", f"{data}/frames-{game}"]).stdout
        line = next((l for l in out.splitlines() if l.startswith("frame stats:")), None)
        if line is None:
            print(f"  {game:<22} failed")
            worst = float("inf")
            continue
        p95, med, _ = frame_stats(line)
        drawn = re.search(r"drawn=(\d+)", out)
        worst = max(worst, p95)
        print(f"  {game:<22} p95 {p95:5.2f} ms  median {med:5.2f} ms  {verdict(p95 < FRAME_P95_GOAL_MS)}"
              f"  ({drawn.group(1) if drawn else '?'} of {args.game_frames} frames drawn)")
    print(f"  {'worst p95':<22} {worst:5.2f} ms  {verdict(worst < FRAME_P95_GOAL_MS)}")


if __name__ == "__main__":
    main()
