"""Runs two programs in turn, many times, and reports the median wall time to exit and the
median peak resident memory of each (from the kernel's accounting of that one child)."""
import os
import statistics
import subprocess
import sys
import time


def run_once(command):
    start = time.perf_counter()
    child = subprocess.Popen(command, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, usage = os.wait4(child.pid, 0)
    wall = time.perf_counter() - start
    if os.waitstatus_to_exitcode(status) != 0:
        sys.exit(f"{command[0]} failed with exit code {os.waitstatus_to_exitcode(status)}")
    return wall, usage.ru_maxrss


def main():
    runs = int(sys.argv[1])
    bare = sys.argv[2].split()
    game = sys.argv[3].split()
    for _ in range(3):
        run_once(bare)
        run_once(game)
    results = {"bare": [], "quillmoor": []}
    for i in range(runs):
        # alternate the order so that neither always follows the other
        pair = [("bare", bare), ("quillmoor", game)]
        for name, command in pair if i % 2 == 0 else reversed(pair):
            results[name].append(run_once(command))
    wall = {k: statistics.median(w for w, _ in v) for k, v in results.items()}
    rss = {k: statistics.median(m for _, m in v) for k, v in results.items()}
    t = wall["quillmoor"] / wall["bare"]
    m = rss["quillmoor"] / rss["bare"]
    print(f"runs {runs} each, interleaved; medians")
    print(f"cold start   bare {wall['bare'] * 1000:6.1f} ms    quillmoor {wall['quillmoor'] * 1000:6.1f} ms    ratio {t:.2f}  (target <= 1.50)")
    print(f"peak memory  bare {rss['bare'] / 1024:6.1f} MiB   quillmoor {rss['quillmoor'] / 1024:6.1f} MiB   ratio {m:.2f}  (target <= 1.50)")
    sys.exit(0 if t <= 1.5 and m <= 1.5 else 1)


main()
