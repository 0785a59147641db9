#!/usr/bin/env bash
# Whole-process launch time: the app with --frames 1 (start-up to its first drawn frame, then closing) against a
# bare window of the drawing library, started in turns, RUNS times each after one unmeasured start of both.
# Needs a display: run it under xvfb-run. Prints both medians and their ratio.
set -euo pipefail
RUNS=${1:-11}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release -v q -nologo "$ROOT/src/App/App.csproj" >/dev/null
dotnet build -c Release -v q -nologo "$ROOT/benchmarks/BareWindow/BareWindow.csproj" >/dev/null
APP="$ROOT/src/App/bin/Release/net10.0/Roadforge"
BARE="$ROOT/benchmarks/BareWindow/bin/Release/net10.0/BareWindow"
# The game's data folder (log, save) goes to a scratch place; the first start makes the save, as a player's would.
DATA=$(mktemp -d)
trap 'rm -rf "$DATA"' EXIT
export XDG_DATA_HOME="$DATA"

seconds() { local start end; start=$(date +%s%N); "$@" >/dev/null 2>&1; end=$(date +%s%N); echo "$(( (end - start) / 1000 ))"; }
median() { sort -n | awk '{ a[NR] = $1 } END { m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "%.3f", m / 1e6 }'; }

seconds "$APP" --frames 1 >/dev/null
seconds "$BARE" >/dev/null
app=() bare=()
for ((i = 0; i < RUNS; i++)); do
  app+=("$(seconds "$APP" --frames 1)")
  bare+=("$(seconds "$BARE")")
done
a=$(printf '%s\n' "${app[@]}" | median)
b=$(printf '%s\n' "${bare[@]}" | median)
echo "app --frames 1: $a s (median of $RUNS)"
echo "bare window:    $b s (median of $RUNS)"
awk -v a="$a" -v b="$b" 'BEGIN { printf "app / bare: %.2f (goal: at most 2)\n", a / b }'
