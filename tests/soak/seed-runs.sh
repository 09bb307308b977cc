# Sourced by the soak scripts: builds the executable and plays one headless development run with the bot per seed,
# all in parallel, each with its own data folder under $work; out$seed.txt and err$seed.txt hold what each printed.
#   run_seeds SECONDS "SEEDS"; sets $status to 1 when a run exited with an error.
run_seeds() {
    local seconds=$1 seeds=$2 root exe seed i
    root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
    dotnet build "$root/src/ShopYard" -c Release -v q -nologo >/dev/null
    exe=$(find "$root/src/ShopYard/bin/Release" -name ShopYard.dll | head -n 1)
    local pids=()
    for seed in $seeds; do
        mkdir -p "$work/data$seed"
        dotnet "$exe" --headless --autoplay --dev --seed "$seed" --seconds "$seconds" --data-dir "$work/data$seed" \
            >"$work/out$seed.txt" 2>"$work/err$seed.txt" &
        pids+=($!)
    done
    status=0
    for i in "${!pids[@]}"; do wait "${pids[$i]}" || status=1; done
}
