#!/usr/bin/env bash
# Plays every campaign battle headless with the autoplayer over several seeds and prints one line per mission:
# win rate, median and longest battle time of the wins, median gold mined, kills and losses, and what happens
# when nobody plays.
# The army each mission is played with is the one a player who won every mission before it once would have
# (PROGRESS below). A balance measurement, not a test: it takes a few minutes of CPU.
#
#   tools/campaign-report.sh [--seeds N] [--jobs N] [--seconds N] [--missions "1 2 3"] [--difficulty easy|normal|hard]
set -euo pipefail
cd "$(dirname "$0")/.."

seeds=10
jobs=4
seconds=1200
missions="1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17"
difficulty=normal
while [[ $# -gt 0 ]]; do
  case "$1" in
    --seeds) seeds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --missions) missions="$2"; shift 2 ;;
    --difficulty) difficulty="$2"; shift 2 ;;
    *) echo "usage: $0 [--seeds N] [--jobs N] [--seconds N] [--missions \"1 2 3\"] [--difficulty easy|normal|hard]" >&2; exit 2 ;;
  esac
done

# Unlocks and promotions bought with the first-win gems of the missions before each one (80 for 1-4, 100 for 5-11,
# 150 for 12-16), at the barracks' prices: archer after mission 1, spearman after 3, knight after 5, crossbowman
# after 8, healer after 11, catapult after 14; swordsmen promoted after 4 and 12, archers after 7 and 16,
# knights after 14, spearmen after 15. Victory_7 opens the first hero's button from mission 8 on.
progress() {
  local n=$1 p="--pref unit1=1"
  (( n >= 2 )) && p+=" --pref unit2=1"
  (( n >= 4 )) && p+=" --pref unit3=1"
  (( n >= 6 )) && p+=" --pref unit4=1"
  (( n >= 9 )) && p+=" --pref unit5=1"
  (( n >= 12 )) && p+=" --pref unit6=1"
  (( n >= 15 )) && p+=" --pref unit7=1"
  local sword=0 archer=0 spear=0 knight=0
  (( n >= 5 )) && sword=1
  (( n >= 13 )) && sword=2
  (( n >= 8 )) && archer=1
  (( n >= 17 )) && archer=2
  (( n >= 15 )) && knight=1
  (( n >= 16 )) && spear=1
  p+=" --pref unit1_level=$sword --pref unit2_level=$archer --pref unit3_level=$spear --pref unit4_level=$knight"
  (( n >= 8 )) && p+=" --pref Victory_7=1"
  echo "$p"
}

scene_of() {
  case "$1" in
    8|9|10|14) echo "$1 Red" ;;
    *) echo "$1 Green" ;;
  esac
}

dotnet build src/Warbanner.Desktop -c Release -v quiet -nologo >/dev/null
bin=src/Warbanner.Desktop/bin/Release/net10.0/Warbanner
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One job a line: mission, seed (0 = nobody plays), arguments.
for n in $missions; do
  for seed in $(seq 1 "$seeds"); do
    echo "$n $seed $(progress "$n") --difficulty $difficulty --autoplay"
  done
  echo "$n 0 $(progress "$n") --difficulty $difficulty"
done > "$work/jobs"

run_one() {
  local work=$1 bin=$2 seconds=$3 scene n seed
  shift 3
  n=$1; seed=$2; shift 2
  case "$n" in 8|9|10|14) scene="$n Red" ;; *) scene="$n Green" ;; esac
  "$bin" --headless --scene "$scene" --seconds "$seconds" --seed "$(( seed > 0 ? seed : 1 ))" \
    --data-dir "$work/data-$n-$seed" "$@" 2>/dev/null | tail -1 > "$work/result-$n-$seed.json"
  rm -rf "$work/data-$n-$seed"
}
export -f run_one
xargs -P "$jobs" -L 1 bash -c 'run_one "$@"' run "$work" "$bin" "$seconds" < "$work/jobs"

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "-" } else if (NR % 2) { print v[(NR + 1) / 2] } else { print (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }

printf '%-9s %5s %8s %8s %8s %6s %7s  %s\n' mission won time_s longest mined kills losses "nobody plays"
for n in $missions; do
  files=()
  for seed in $(seq 1 "$seeds"); do files+=("$work/result-$n-$seed.json"); done
  wins=$(cat "${files[@]}" | jq -s '[.[] | select(.outcome == "victory")] | length')
  won_time=$(cat "${files[@]}" | jq -r 'select(.outcome == "victory") | .battleTime' | median)
  longest=$(cat "${files[@]}" | jq -r 'select(.outcome == "victory") | .battleTime' | sort -n | tail -1)
  mined=$(cat "${files[@]}" | jq -r '.goldMined' | median)
  kills=$(cat "${files[@]}" | jq -r '.enemiesKilled' | median)
  losses=$(cat "${files[@]}" | jq -r '.unitsLost' | median)
  idle=$(jq -r '"\(.outcome) at \(.battleTime) s"' "$work/result-$n-0.json")
  printf '%-9s %4s%% %8s %8s %8s %6s %7s  %s\n' "$(scene_of "$n")" "$(( wins * 100 / seeds ))" "$won_time" "${longest:--}" "$mined" "$kills" "$losses" "$idle"
done
