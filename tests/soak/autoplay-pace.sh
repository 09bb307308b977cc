#!/usr/bin/env bash
# Plays every stage headless with the bot, one run per seed in parallel, and prints how long each stage took in game
# time (from its first status line to its clear, the clear panel and map included), then the bot's own tally of where
# each stage's time went.
#   tests/soak/autoplay-pace.sh [seconds=5400] [seeds="1 2 3 4 5 6 7 8"]
set -euo pipefail
seconds=${1:-5400}
seeds=${2:-"1 2 3 4 5 6 7 8"}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
. "$(dirname "$0")/seed-runs.sh"
run_seeds "$seconds" "$seeds"

printf '%-5s %8s %8s %8s %8s %8s\n' seed stage1 stage2 stage3 stage4 stage5
for seed in $seeds; do
    # A stage ends when the next one starts, or (the last stage plays on) when its sold count drops back to 0.
    awk -v seed="$seed" '
        function mmss(s) { return sprintf("%d:%02d", int(s / 60), s % 60) }
        /^stage [0-9]+, money / {
            n++; split($0, f, /[ ,]+/); st = f[2]; sold = f[6] + 0
            if (st != cur || (sold < lastSold && sold == 0 && n - start > 30 && !(st in took))) {
                if (cur != "" && !(cur in took)) took[cur] = n - start
                cur = st; start = n
            }
            lastSold = sold
        }
        END {
            printf "%-5s", seed
            for (s = 1; s <= 5; s++) printf " %8s", (s in took) ? mmss(took[s]) : (s == cur ? "(" mmss(n - start) ")" : "-")
            printf "\n"
        }' "$work/out$seed.txt"
done
echo
for seed in $seeds; do grep -h '^autoplay stage' "$work/err$seed.txt" | sed "s/^/seed $seed: /" || true; done
if (( status != 0 )); then echo "a run exited with an error"; exit 1; fi
