#!/usr/bin/env python3
"""Writes the blocks range file from its rule, and plays it with a simple greedy bot.

  python3 blocks_range_tool.py write            # rewrites src/Quillmoor/content/blocks_range.json
  python3 blocks_range_tool.py play --games 40  # plays the shipped file, prints how far the bot gets

The bot is deliberately plain (it looks at the current and the next block only and never
uses power-ups or the continue), so its figures are a floor for a human player, useful to
compare one table with another rather than as absolute numbers.
"""
import argparse
import json
import os
import random

HERE = os.path.dirname(os.path.abspath(__file__))
RANGE_FILE = os.path.normpath(os.path.join(HERE, '..', '..', '..', '..', 'src', 'Quillmoor', 'content', 'blocks_range.json'))

ROWS, COLUMNS = 7, 5
FIRST_LEVEL, TOP_POWER = 8, 120

# Levels at which "start" rises by one (each retires the smallest power on the board):
# every second level while new powers come quickly, every third in the middle game and
# every fourth in the long tail.
START_STEPS = list(range(10, 29, 2)) + list(range(31, 62, 3)) + list(range(65, 121, 4))
FIRST_WIDTH, MAX_WIDTH, WIDEN_EVERY = 6, 7, 4
MIN_GAP = 2  # "finish" stays at least this far below the level


def build_rows():
    rows = []
    for level in range(FIRST_LEVEL, TOP_POWER + 1):
        start = 1 + sum(1 for s in START_STEPS if s <= level)
        width = min(MAX_WIDTH, FIRST_WIDTH + (level - FIRST_LEVEL) // WIDEN_EVERY)
        finish = min(level - MIN_GAP, start + width - 1)
        rows.append({'num': level, 'start': start, 'finish': finish})
    return rows


def write():
    lines = ['{', '  "blocks": [']
    rows = build_rows()
    for k, r in enumerate(rows):
        comma = ',' if k + 1 < len(rows) else ''
        lines.append(f'    {{ "num": {r["num"]}, "start": {r["start"]}, "finish": {r["finish"]} }}{comma}')
    lines += ['  ]', '}', '']
    with open(RANGE_FILE, 'w', newline='\n') as f:
        f.write('\n'.join(lines))
    print('wrote', RANGE_FILE)


# --- the board rules, enough of them to play -------------------------------------------

def settle(g):
    for j in range(COLUMNS):
        stack = [g[i][j] for i in range(ROWS - 1, -1, -1) if g[i][j]]
        for i in range(ROWS):
            g[i][j] = 0
        for k, v in enumerate(stack):
            g[ROWS - 1 - k][j] = v


def find_merges(g):
    marked = [[False] * COLUMNS for _ in range(ROWS)]
    groups = []
    for links_wanted in (4, 3, 2, 1):
        for i in range(ROWS):
            for j in range(COLUMNS):
                if marked[i][j] or not g[i][j]:
                    continue
                links = [(a, b) for a, b in ((i - 1, j), (i + 1, j), (i, j - 1), (i, j + 1))
                         if 0 <= a < ROWS and 0 <= b < COLUMNS and not marked[a][b] and g[a][b] == g[i][j]]
                if len(links) == links_wanted:
                    for a, b in links:
                        marked[a][b] = True
                    groups.append([(i, j)] + links)
    return groups


def resolve(g, landed):
    produced = []
    while True:
        settle(g)
        groups = find_merges(g)
        if not groups:
            return produced
        for group in groups:
            ci, cj = group[0]
            power = min(TOP_POWER, g[ci][cj] + len(group) - 1)
            target = group[0]
            if len(group) == 2 and (group[1][0] > ci or group[1] in landed):
                target = group[1]
            for a, b in group:
                g[a][b] = 0
            g[target[0]][target[1]] = power
            produced.append(power)
        landed = []


def drop(g, j, p):
    if g[0][j] == 0:
        k = 0
        while k + 1 < ROWS and g[k + 1][j] == 0:
            k += 1
        g[k][j] = p
        return True, resolve(g, [(k, j)])
    if g[0][j] == p:
        g[0][j] = p + 1
        return True, [p + 1] + resolve(g, [(0, j)])
    return False, []


def can_drop(g, p):
    return any(g[0][j] in (0, p) for j in range(COLUMNS))


def score_board(g, produced):
    empty = sum(1 for row in g for v in row if not v)
    order = 0.0
    for i in range(ROWS - 1):
        for j in range(COLUMNS):
            if g[i][j] and g[i + 1][j]:
                d = g[i + 1][j] - g[i][j]
                order -= d * 0.1 if d >= 0 else -d * 0.5
    return empty * 10 + order + len(produced) * 2


def choose(g, p, following, rng):
    best, best_value = [], None
    for j in range(COLUMNS):
        h = [row[:] for row in g]
        ok, produced = drop(h, j, p)
        if not ok:
            continue
        ahead = None
        for j2 in range(COLUMNS):
            h2 = [row[:] for row in h]
            ok2, produced2 = drop(h2, j2, following)
            if ok2:
                v2 = score_board(h2, produced2)
                ahead = v2 if ahead is None else max(ahead, v2)
        value = 0.5 * score_board(h, produced) + 0.5 * (ahead if ahead is not None else -500)
        if best_value is None or value > best_value + 1e-9:
            best, best_value = [j], value
        elif abs(value - best_value) <= 1e-9:
            best.append(j)
    return rng.choice(best) if best else None


def play_one(rows, seed, max_drops):
    by_level = {r['num']: r for r in rows}
    rng = random.Random(seed)
    g = [[0] * COLUMNS for _ in range(ROWS)]
    level = FIRST_LEVEL

    def draw():
        r = by_level[level]
        return rng.randint(r['start'], r['finish'])

    queue = [draw(), draw()]
    drops, eliminations, reached = 0, 0, {FIRST_LEVEL: 0}
    while drops < max_drops and level < TOP_POWER and can_drop(g, queue[0]):
        j = choose(g, queue[0], queue[1], rng)
        p = queue[0]
        queue = [queue[1], draw()]
        _, produced = drop(g, j, p)
        drops += 1
        top = max([level] + produced)
        if top > level:
            for lv in range(level + 1, top + 1):
                reached[lv] = drops
            level = top
            previous = by_level[level - 1]['start']
            if by_level[level]['start'] > previous:
                eliminations += 1
                for i in range(ROWS):
                    for jj in range(COLUMNS):
                        if 0 < g[i][jj] <= previous:
                            g[i][jj] = 0
                resolve(g, [])
                queue = [draw(), draw()]
    return level, drops, eliminations, reached


def play(games, max_drops):
    with open(RANGE_FILE) as f:
        rows = json.load(f)['blocks']
    results = [play_one(rows, seed, max_drops) for seed in range(games)]
    levels = sorted(r[0] for r in results)
    drops = sorted(r[1] for r in results)
    print('highest power reached:', levels)
    print('median', levels[len(levels) // 2], 'min', levels[0], 'max', levels[-1])
    print('drops per game: median', drops[len(drops) // 2], 'min', drops[0], 'max', drops[-1])
    print('eliminations per game:', sorted(r[2] for r in results))
    print('level  games reaching it  median drops to reach it')
    for lv in range(FIRST_LEVEL + 1, levels[-1] + 1):
        at = sorted(r[3][lv] for r in results if lv in r[3])
        print(f'{lv:5d}  {len(at):17d}  {at[len(at) // 2]:24d}')


def main():
    parser = argparse.ArgumentParser()
    sub = parser.add_subparsers(dest='command', required=True)
    sub.add_parser('write')
    p = sub.add_parser('play')
    p.add_argument('--games', type=int, default=40)
    p.add_argument('--max-drops', type=int, default=6000)
    args = parser.parse_args()
    if args.command == 'write':
        write()
    else:
        play(args.games, args.max_drops)


if __name__ == '__main__':
    main()
