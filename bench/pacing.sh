#!/usr/bin/env bash
# Pacing table: every camp AI-driven, N seeds per level, `simulate --ticks T` each.
# Prints, per level: battles with a winner, wins per camp, mean and range of the result tick
# (a battle without a winner counts as T). Build the desktop program in Release first.
# usage: bench/pacing.sh [LEVELS as the map list numbers them (default "1 2 3 4 5 6 7 8")] [SEEDS (default 20)] [TICKS (default 9000)]
set -euo pipefail
cd "$(dirname "$0")/.."
LEVELS=${1:-"1 2 3 4 5 6 7 8"}
SEEDS=${2:-20}
TICKS=${3:-9000}
DLL=src/FourAltars.Desktop/bin/Release/net10.0/FourAltars.Desktop.dll
[ -f "$DLL" ] || { echo "build first: dotnet build src/FourAltars.Desktop -c Release" >&2; exit 1; }
JOBS=$(nproc)
printf '%-5s %-7s %-24s %-6s %-11s %s\n' level winners "wins per camp (0/1/2/3)" mean min..max "us/tick"
for L in $LEVELS; do
  seq 1 "$SEEDS" | xargs -P "$JOBS" -I{} sh -c \
    "r=\$(dotnet '$DLL' simulate --level $L --seed \$((({} * 97) % 12000)) --ticks $TICKS --hash-every 1000000 | tr '\n' ' '); echo \"\$r\"" |
  awk -v L="$L" -v T="$TICKS" '
    { w = "none"; t = T; c = 0
      for (i = 1; i <= NF; i++) {
        if ($i ~ /^winner=/) { w = substr($i, 8) }
        if ($i ~ /^tick=/) { t = substr($i, 6) + 0 }
        if ($i ~ /^us_per_tick=/) { c = substr($i, 13) + 0 }
      }
      if (w == "none") t = T
      n++; sum += t; cost += c
      if (min == "" || t < min) min = t
      if (t > max) max = t
      if (w != "none") { won++; wins[w]++ } }
    END { printf "%-5s %-7s %-24s %-6d %-11s %.0f\n", L, won "/" n,
            (wins[0]+0) "/" (wins[1]+0) "/" (wins[2]+0) "/" (wins[3]+0), sum / n, min ".." max, cost / n }'
done
