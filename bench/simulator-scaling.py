#!/usr/bin/env python3
"""Runs the simulator on 1, 2, 4, 8 and 12 threads, and as eight one-thread processes at once, interleaved round by
round so that every setting sees the same load, and prints the medians, the bests and each setting's ratio to one
thread.

    bench/simulator-scaling.py [--rounds R] [--spins N] [--settings 1,2,4,8,12,8p] [LABEL=PROGRAM ...]

PROGRAM is a Release build of the game (app/bin/Release/net10.0/SlotGame when none is given). A setting of T threads
plays T x N spins, so every run lasts about as long; "Kp" starts K one-thread processes of N spins each at the same
moment and adds up their rates: the machine's own scaling, with nothing shared between the runs but the hardware.

Besides the rate (spins per second of wall time) each run says how many cores it kept busy and how fast each busy
core spun: the two factors of a ratio below the number of threads. A busy machine lowers the first (its other
programs take cores away), a processor that slows down with more cores at work lowers the second, for processes as
much as for threads. The load average before each round is printed too, and on a Linux virtual machine the cores
the host took from it meanwhile (the "steal" time of /proc/stat): time its processors were ready to run and the
host ran something else.
"""
import os
import re
import statistics
import subprocess
import sys
import time

RATE = re.compile(r"spins per second\s+([\d,]+)")
PER_CORE = re.compile(r"per busy core\s+([\d,]+) \(([\d.]+) s of processor time, ([\d.]+) cores busy\)")


def number(text):
    return float(text.replace(",", ""))


def start(program, threads, spins, seed):
    command = [program, "simulate", "--spins", str(spins), "--threads", str(threads), "--seed", str(seed)]
    return subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)


def figures(process):
    """(spins per second, spins per busy core second or None, cores busy or None) of a finished run."""
    output, _ = process.communicate()
    if process.returncode != 0:
        raise RuntimeError(f"the simulator failed ({process.returncode}):\n{output}")
    rate = RATE.search(output)
    per_core = PER_CORE.search(output)
    if rate is None:
        raise RuntimeError(f"no rate in the simulator's report:\n{output}")
    if per_core is None:
        return number(rate[1]), None, None
    return number(rate[1]), number(per_core[1]), float(per_core[3])


def stolen():
    """Seconds of processor time the host has taken from this machine so far, or None where nothing says it."""
    try:
        with open("/proc/stat", encoding="ascii") as stat:
            fields = stat.readline().split()
        return int(fields[8]) / os.sysconf("SC_CLK_TCK")
    except (OSError, IndexError, ValueError):
        return None


def run(program, setting, spins, seed):
    if setting.endswith("p"):
        processes = [start(program, 1, spins, seed + k) for k in range(int(setting[:-1]))]
        results = [figures(p) for p in processes]
        rate = sum(r[0] for r in results)
        if any(r[1] is None for r in results):
            return rate, None, None
        cores = sum(r[2] for r in results)
        return rate, rate / cores, cores
    threads = int(setting)
    return figures(start(program, threads, threads * spins, seed))


def describe(values, digits=1):
    values = sorted(v for v in values if v is not None)
    if not values:
        return "-"
    return f"{statistics.median(values):.{digits}f} (best {values[-1]:.{digits}f})"


def main():
    args = sys.argv[1:]
    rounds, spins, settings, programs = 5, 150_000_000, ["1", "2", "4", "8", "12", "8p"], []
    while args:
        name = args.pop(0)
        if name == "--rounds":
            rounds = int(args.pop(0))
        elif name == "--spins":
            spins = int(args.pop(0))
        elif name == "--settings":
            settings = args.pop(0).split(",")
        elif "=" in name:
            label, _, program = name.partition("=")
            programs.append((label, program))
        else:
            print(__doc__.strip(), file=sys.stderr)
            return 2
    if not programs:
        programs = [("this build", "app/bin/Release/net10.0/SlotGame")]
    if "1" not in settings:
        settings.insert(0, "1")

    # (label, setting) -> list of (round, rate, per core, cores busy)
    runs = {}
    for r in range(1, rounds + 1):
        load = os.getloadavg()[0]
        steal, began = stolen(), time.monotonic()
        line = []
        for label, program in programs:
            for setting in settings:
                rate, per_core, cores = run(program, setting, spins, seed=r)
                runs.setdefault((label, setting), []).append((r, rate, per_core, cores))
                busy = "" if cores is None else f" on {cores:.2f} cores"
                line.append(f"{label} {setting}: {rate / 1e6:.1f} M{busy}")
        host = "" if steal is None else f", the host took {(stolen() - steal) / (time.monotonic() - began):.2f} cores"
        print(f"round {r} (load {load:.1f} before{host}): " + ", ".join(line), flush=True)
    print(f"load average at the end {os.getloadavg()[0]:.1f}; {spins:,} spins a thread, {rounds} rounds")

    for label, _ in programs:
        one = {r: rate for r, rate, _, _ in runs[(label, "1")]}
        one_core = {r: per_core for r, _, per_core, _ in runs[(label, "1")]}
        print(f"\n{label}")
        print("setting | M spins/s: median (best) | x one thread: paired median (best to best) | M spins/s a busy core | cores busy")
        for setting in settings:
            rows = runs[(label, setting)]
            rates = [rate / 1e6 for _, rate, _, _ in rows]
            paired = [rate / one[r] for r, rate, _, _ in rows]
            best = max(rates) / (max(one.values()) / 1e6)
            core = [None if p is None else p / 1e6 for _, _, p, _ in rows]
            core_ratio = [None if p is None or one_core[r] is None else p / one_core[r] for r, _, p, _ in rows]
            cores = [c for _, _, _, c in rows]
            print(f"{setting:>7} | {describe(rates)} | {statistics.median(paired):.2f} ({best:.2f}) | {describe(core)}"
                  f" = {describe(core_ratio, 2)} of one thread's | {describe(cores, 2)}")
    return 0


if __name__ == "__main__":
    start_time = time.monotonic()
    code = main()
    print(f"{time.monotonic() - start_time:.0f} s", file=sys.stderr)
    sys.exit(code)
