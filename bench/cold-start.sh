#!/usr/bin/env bash
# Cold start: the mission's first frame against a bare MonoGame window, each started afresh
# in turn (so both meet the same load on a shared machine); prints both medians and the ratio.
# Usage: bench/cold-start.sh [rounds] [level number]   (needs a display, or SDL's offscreen driver)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-7}
level=${2:-14}
dotnet build src/Talvero.Desktop -c Release -v q -nologo >/dev/null
game=src/Talvero.Desktop/bin/Release/net10.0/Talvero.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
ours=(); bare=()
for ((i = 0; i < rounds; i++)); do
  printf '{"Mode_Select": 1, "SelectedLevelIndex": %d}\n' $((level - 1)) > "$data/settings.json"
  b=$(dotnet "$game" --first-frame --bare-window 2>/dev/null | sed -n 's/.* shown \([0-9]*\) ms.*/\1/p')
  o=$(dotnet "$game" --first-frame --scene "TalveroTransportMode1 1" --data-dir "$data" --seed 1 2>/dev/null | sed -n 's/.* shown \([0-9]*\) ms.*/\1/p')
  bare+=("$b"); ours+=("$o")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
mb=$(median "${bare[@]}"); mo=$(median "${ours[@]}")
echo "cold start to the first frame, $rounds rounds: bare MonoGame window ${bare[*]} ms (median $mb), mission level $level ${ours[*]} ms (median $mo)"
awk -v o="$mo" -v b="$mb" 'BEGIN { printf "ratio mission/bare (medians): %.2f\n", o / b }'
