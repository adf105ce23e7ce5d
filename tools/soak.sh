#!/usr/bin/env bash
# Plays the endless battle headless with the autoplayer for hours of game time and fails when the run printed an
# error line, counted an error, or left more live heap at its end than 1.2 times what it held ten minutes in
# (a leak). Four hours of game time by default; CI plays thirty minutes. With the autoplayer the endless battle
# is lost in its second minute and idles from then on, so --stress UNITS soaks the generated stress battle instead,
# a fight of that many units kept alive for the whole run.
#
#   tools/soak.sh [--seconds N] [--seed N] [--stress UNITS] [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=14400
seed=1
build=1
what=(--scene "Enemy 28" --autoplay)
while [[ $# -gt 0 ]]; do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --stress) what=(--stress "$2"); shift 2 ;;
    --no-build) build=0; shift ;;
    *) echo "usage: $0 [--seconds N] [--seed N] [--stress UNITS] [--no-build]" >&2; exit 2 ;;
  esac
done

if [ "$seconds" -lt 600 ]; then
  echo "a soak needs at least 600 seconds of game time: its first heap figure is taken at minute 10" >&2
  exit 2
fi

if [ "$build" -eq 1 ]; then
  dotnet build src/Warbanner.Desktop -c Release -nologo -v quiet >/dev/null
fi

# A data folder of its own, so the soak neither reads nor changes the player's progress.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
stderr="$data/stderr.txt"
out=$(dotnet run --project src/Warbanner.Desktop -c Release --no-build -- --headless "${what[@]}" \
  --seconds "$seconds" --seed "$seed" --data-dir "$data/home" 2>"$stderr")
line=$(echo "$out" | tail -n 1)
echo "$line"
cat "$stderr" >&2

python3 - "$line" "$stderr" <<'PY'
import json
import sys

report = json.loads(sys.argv[1])
with open(sys.argv[2], encoding="utf-8") as f:
    error_lines = [l for l in f if l.startswith("error")]
failures = []
if report["errors"] != 0:
    failures.append(f"the run counted {report['errors']} error(s)")
if error_lines:
    failures.append(f"the run printed {len(error_lines)} error line(s)")
start, end = report.get("heapAtMinute10Mb"), report.get("heapAtEndMb")
if start is None or end is None:
    failures.append("the report has no heap figures")
elif end > 1.2 * start:
    failures.append(f"the live heap grew from {start} MB at minute 10 to {end} MB at the end")
if failures:
    print("soak failed: " + "; ".join(failures), file=sys.stderr)
    sys.exit(1)
print(f"soak ok: {report['scene']}, {report['simulatedSeconds']:.0f} s of game time in {report['wallSeconds']:.0f} s, "
      f"heap {start} MB at minute 10, {end} MB at the end ({report['heapGrowth']}x)")
PY
