#!/usr/bin/env python3
"""A school day in one window process under Xvfb: every game of packets 1 and 2, played through
the choosers (--day), twice. Prints the process's memory after each game and at the end, the GPU
textures our renderer holds, and the bare Raylib window's floor. The question: does memory level
off after the first round, or grow with every game? bench/run builds what it is given."""
import argparse
import re
import shutil
import statistics
import subprocess
import sys
import tempfile

from native import Display, run

ROUND_GOAL_MIB = 4.0
MEMORY_GOAL_ABOVE_FLOOR_MIB = 60


def values(line):
    return dict(re.findall(r"(\w+)=([^ ]+)", line.strip()))


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--exe", required=True, help="the program (the native build)")
    parser.add_argument("--bare", required=True, help="the bare Raylib window")
    parser.add_argument("--rounds", type=int, default=2)
    parser.add_argument("--quiet", action="store_true", help="only the summary, not a line per game")
    args = parser.parse_args()
    data = tempfile.mkdtemp(prefix="zeduvaviv-bench-day-")
    try:
        with Display():
            floor = statistics.median(
                float(re.search(r"peak_rss_mib=([0-9.]+)", run([args.bare]).stdout).group(1)) for _ in range(3))
            day(args, data, floor)
    finally:
        shutil.rmtree(data, ignore_errors=True)


def day(args, data, floor):
    cmd = [args.exe, "--day", str(args.rounds), "--seed", "1", "--data-dir", f"{data}/day"]
    process = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    games, end = [], None
    print(f"\na school day in one window process ({args.rounds} rounds of every game of packets 1 and 2 through the "
          f"choosers, seed 1; floor = the bare window, {floor:.1f} MiB)")
    if not args.quiet:
        print(f"  {'round':>5} {'packet':>6} {'game':<22} {'RSS':>7} {'peak':>7} {'GC heap':>7}  textures now (pictures, text atlases)")
    for line in process.stdout:
        if line.startswith("day: "):
            v = values(line)
            games.append(v)
            if not args.quiet:
                print(f"  {v['round']:>5} {v['packet']:>6} {v['game']:<22} {float(v['rss_mib']):7.1f} {float(v['peak_rss_mib']):7.1f} "
                      f"{float(v['gc_heap_mib']):7.1f}  {v['picture_textures']} pictures {v['picture_textures_mib']} MiB, "
                      f"{v['text_atlases']} atlases ({v['text_atlases_drawn']} drawn) {v['text_textures_mib']} MiB", flush=True)
        elif line.startswith("day over: "):
            end = values(line)
    code = process.wait()
    if end is None or code != 0:
        sys.exit(f"the day did not end (exit {code}, {len(games)} games played)")
    per_round = len(games) // args.rounds
    rounds = [games[i * per_round:(i + 1) * per_round] for i in range(args.rounds)]
    # Both on the same screen: the game chooser, after the round's last game.
    first, last = float(rounds[0][-1]["rss_mib"]), float(rounds[-1][-1]["rss_mib"])
    peak = float(end["day_peak_rss_mib"])
    over = sorted({g["game"] for g in games if float(g["peak_rss_mib"]) - floor > MEMORY_GOAL_ABOVE_FLOOR_MIB})
    growth = last - first
    print(f"  games played: {len(games)} ({per_round} a round)")
    for i, r in enumerate(rounds, 1):
        print(f"  after round {i}: RSS {float(r[-1]['rss_mib']):6.1f} MiB, text atlases {r[-1]['text_atlases']} "
              f"({r[-1]['text_textures_mib']} MiB), pictures {r[-1]['picture_textures']} ({r[-1]['picture_textures_mib']} MiB)")
    print(f"  back on the packet chooser at the end: RSS {float(end['rss_mib']):6.1f} MiB")
    print(f"  round 1 to round {args.rounds}, after its last game: {growth:+.1f} MiB "
          f"(goal: within {ROUND_GOAL_MIB:.0f} MiB) {'ok' if abs(growth) <= ROUND_GOAL_MIB else 'OVER'}")
    print(f"  peak over the day: {peak:6.1f} MiB = floor + {peak - floor:.1f} "
          f"(goal: floor + {MEMORY_GOAL_ABOVE_FLOOR_MIB}) {'ok' if peak - floor <= MEMORY_GOAL_ABOVE_FLOOR_MIB else 'OVER'}"
          + (f"; over it: {', '.join(over)}" if over else ""))


if __name__ == "__main__":
    main()
