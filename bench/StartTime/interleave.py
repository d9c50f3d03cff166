#!/usr/bin/env python3
"""Times start-ups of several published builds of StartTime, interleaved (A, B, C, A, B, C, ...) so that each sees
the same load on a shared machine, and prints the medians.

    bench/StartTime/interleave.py RUNS PREPARED_DIR LABEL=BUILD_DIR[:VAR~VALUE,...] ...

Each run is "StartTime run PREPARED_DIR" with START_TIME_START_ONLY=1 (the start alone), followed by
"StartTime empty" of the same build timed from outside: the runtime's own start, the reference. VAR~VALUE pairs
set environment variables for one build's runs (DOTNET_TieredPGO~0, for instance).
"""
import os
import re
import statistics
import subprocess
import sys
import time


def main():
    if len(sys.argv) < 4:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    runs, prepared = int(sys.argv[1]), sys.argv[2]
    builds = []
    for spec in sys.argv[3:]:
        label, _, rest = spec.partition("=")
        folder, _, variables = rest.partition(":")
        env = dict(os.environ, START_TIME_START_ONLY="1")
        for pair in filter(None, variables.split(",")):
            name, _, value = pair.partition("~")
            env[name] = value
        builds.append((label, folder, env))

    figures = {label: [] for label, _, _ in builds}
    for _ in range(runs):
        for label, folder, env in builds:
            program = os.path.join(folder, "StartTime")
            line = subprocess.run([program, "run", prepared], env=env, capture_output=True, text=True, check=True).stdout
            found = re.search(r"less the title: (\d+) ms \(process start to a ready host (\d+) ms, boot list (\d+) ms", line)
            if found is None:
                print(f"{label}: no start-up figures in {line!r}", file=sys.stderr)
                return 1
            start = time.monotonic()
            subprocess.run([program, "empty"], env=env, check=True)
            empty = (time.monotonic() - start) * 1000
            figures[label].append((int(found[1]), int(found[2]), int(found[3]), empty))

    for label, _, _ in builds:
        less_title, host, boot, empty = (sorted(column) for column in zip(*figures[label]))
        print(f"{label}: start-up less the title median {statistics.median(less_title):.0f} ms ({less_title[0]} to {less_title[-1]}),"
              f" host ready {statistics.median(host):.0f}, boot list {statistics.median(boot):.0f};"
              f" empty median {statistics.median(empty):.0f} ms ({empty[0]:.0f} to {empty[-1]:.0f})")
    print(subprocess.run(["uptime"], capture_output=True, text=True).stdout.strip())
    return 0


if __name__ == "__main__":
    sys.exit(main())
