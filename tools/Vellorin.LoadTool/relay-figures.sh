#!/usr/bin/env bash
# The relay's figures for one server build, as compared before and after a change (run both back
# to back): 1,000 rooms x 10 events/s (p99, server CPU per event, idle CPU), then the rate stepped
# up over the same rooms until the p99 passes 10 ms (the knee).
#   tools/Vellorin.LoadTool/relay-figures.sh [server executable] [extra load tool options...]
# Build first (one project per command): dotnet build -c Release tools/Vellorin.LoadTool && dotnet build -c Release src/Vellorin.RoomServer
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
tool="$root/tools/Vellorin.LoadTool/bin/Release/net10.0/Vellorin.LoadTool"
server=${1:-$root/src/Vellorin.RoomServer/bin/Release/net10.0/Vellorin.RoomServer}
shift || true
port=${RELAY_FIGURES_PORT:-47800}
pick() { grep -E "relay latency|events in|lost:|sends more|server pid" || true; }
echo "# light load: 1000 rooms x 10/s"
"$tool" --server-exe "$server" --port "$port" --rooms 1000 --rate 10 --seconds 20 --idle 10 --processes 2 --threads 2 "$@" | pick || true
for rate in ${RELAY_FIGURES_RATES:-20 40 60 80}; do
  port=$((port + 1))
  echo "# knee: 1000 rooms x $rate/s"
  "$tool" --server-exe "$server" --port "$port" --rooms 1000 --rate "$rate" --seconds 12 --idle 0 --processes 3 --threads 2 "$@" | pick || true
done
