#!/usr/bin/env bash
# Frame times of the real renderer: the replay viewer shows the recorded match's biggest battle under a
# virtual screen, with no frame cap, and prints median, 99th percentile and worst frame, at each quality.
#   bench/frame-time.sh [runs per quality, default 3] [replay file]
# QUALITIES="default high low" adds a run at the quality a new profile gets (automatic: low on a software renderer).
# Run it on an otherwise idle machine; compare figures taken back to back only.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
replay="${2:-tests/Vellorin.Game.Tests/fixtures/recorded-match.json}"
dotnet build -c Release src/Vellorin.Game -v quiet -nologo > /dev/null
for quality in ${QUALITIES:-high low}; do
  for run in $(seq 1 "$runs"); do
    if [ "$quality" = default ]; then
      profile=$(mktemp -d)
      choice=(--profile "$profile")
    else
      profile=""
      choice=(--quality "$quality")
    fi
    line=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project src/Vellorin.Game -- \
      --scene ReplayViewer --replay "$replay" --benchmark "${choice[@]}" 2>&1 | grep -E '^Replay benchmark:|^\[info\] Quality chosen' | tr '\n' ' ' || true)
    if [ -n "$profile" ]; then rm -rf "$profile"; fi
    echo "quality $quality, run $run: ${line:-no report, run the command above by hand}"
  done
done
