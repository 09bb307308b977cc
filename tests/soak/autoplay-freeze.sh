#!/usr/bin/env bash
# Plays the yard headless with the bot, one run per seed in parallel, and checks that no run's status line (one per
# second of game time in development output) stays the same for longer than a limit: a run that stops changing is a
# character stuck somewhere or a bot that has lost its way.
#   tests/soak/autoplay-freeze.sh [seconds=12000] [limit=60] [seeds="1 2 3 4 5 6 7 8"]
set -euo pipefail
seconds=${1:-12000}
limit=${2:-60}
seeds=${3:-"1 2 3 4 5 6 7 8"}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
. "$(dirname "$0")/seed-runs.sh"
run_seeds "$seconds" "$seeds"

printf '%-5s %-8s %-14s %-12s %-7s %-9s %s\n' seed lines longest-freeze freeze-from stage put-back warnings
failed=0
for seed in $seeds; do
    # Only the status lines count; each one is one second of game time.
    read -r lines longest at stage < <(awk '
        /^stage [0-9]+, money / {
            n++
            if ($0 == last) run++; else { run = 1; start = n }
            if (run > best) { best = run; from = start }
            last = $0; split($0, f, /[ ,]+/); stage = f[2]
        }
        END { printf "%d %d %d %s\n", n, best, from, stage == "" ? "-" : stage }' "$work/out$seed.txt")
    warnings=$(grep -c "Warning" "$work/err$seed.txt" || true)
    # The physics safety net says when it had to put the character back into the yard.
    putback=$(grep -c "outside the world" "$work/err$seed.txt" || true)
    printf '%-5s %-8s %-14s %-12s %-7s %-9s %s\n' "$seed" "$lines" "${longest}s" "${at}s" "$stage" "$putback" "$warnings"
    if (( longest > limit )) || (( lines < seconds - 1 )); then failed=1; fi
    grep 'Warning' "$work/err$seed.txt" | sort | uniq -c | head -n 5 | sed 's/^/      /' || true
done
if (( status != 0 )); then echo "a run exited with an error"; failed=1; fi
if (( failed )); then echo "FAIL: a status line froze for more than ${limit}s of game time (or a run ended early)"; exit 1; fi
echo "ok: no status line froze for more than ${limit}s of game time"
