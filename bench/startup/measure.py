"""Runs programs in turn, many times, and reports for each the median wall time to exit and the
median peak resident memory (from the kernel's accounting of that one child), side by side with
their ratios to the first program's, the yardstick; and, not judged, the median processor time
(user and system, all threads), which tells how much a busy machine can stretch the wall time.

    measure.py RUNS ROW [ROW ...]

A ROW is "LABEL|TIME_TARGET|MEMORY_TARGET|COMMAND". Each target is the largest ratio to the
yardstick that passes; "-" reports the ratio without judging it (the yardstick's are not read).
All rows are measured in the same rounds, after three warm-up rounds, and each round takes
them in a different order, so that a busy moment of the machine does not fall on one row only.
Exits with 1 when a judged ratio is over its target."""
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
    return wall, usage.ru_maxrss, usage.ru_utime + usage.ru_stime


def parse(row):
    label, time_target, memory_target, command = row.split("|", 3)
    return label, target(time_target), target(memory_target), command.split()


def target(text):
    return None if text == "-" else float(text)


def judge(ratio, limit):
    if limit is None:
        return "", True
    return f"<= {limit:.2f} {'met' if ratio <= limit else 'MISSED'}", ratio <= limit


def main():
    runs = int(sys.argv[1])
    rows = [parse(r) for r in sys.argv[2:]]
    for _ in range(3):
        for _, _, _, command in rows:
            run_once(command)
    results = [[] for _ in rows]
    for i in range(runs):
        # rotate the order every round so that no row always follows another
        for k in range(len(rows)):
            n = (i + k) % len(rows)
            results[n].append(run_once(rows[n][3]))
    wall = [statistics.median(w for w, _, _ in r) for r in results]
    rss = [statistics.median(m for _, m, _ in r) for r in results]
    cpu = [statistics.median(c for _, _, c in r) for r in results]
    width = max(len(label) for label, _, _, _ in rows)
    print(f"runs {runs} each, interleaved; medians, and ratios to the first row; load average {' '.join(f'{a:.2f}' for a in os.getloadavg())}")
    print(f"{'':{width}}  {'wall time':>10}  {'ratio':>5}  {'target':<14}  {'peak memory':>11}  {'ratio':>5}  {'target':<14}  {'cpu time':>10}")
    passed = True
    for n, (label, time_target, memory_target, _) in enumerate(rows):
        t = wall[n] / wall[0]
        m = rss[n] / rss[0]
        time_verdict, time_ok = judge(t, time_target if n else None)
        memory_verdict, memory_ok = judge(m, memory_target if n else None)
        passed = passed and time_ok and memory_ok
        print(f"{label:{width}}  {wall[n] * 1000:7.1f} ms  {t:5.2f}  {time_verdict:<14}  {rss[n] / 1024:7.1f} MiB  {m:5.2f}  {memory_verdict:<14}  {cpu[n] * 1000:7.1f} ms")
    sys.exit(0 if passed else 1)


main()
