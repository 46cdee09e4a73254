#!/usr/bin/env bash
# The relay's figures for one server build, as compared before and after a change (run both back
# to back): 1,000 rooms x 10 events/s (p99, server CPU per event, idle CPU), then the rate stepped
# up over the same rooms until the p99 passes 10 ms (the knee). A rate R is 2,000 x R events in
# per second (RELAY_FIGURES_RATES="40 50 60 75 90": 80k to 180k). The knee's clients run in four
# processes: from 100k/s on, the load threads run out of time before the server's loops do.
#   tools/Vellorin.LoadTool/relay-figures.sh [server executable] [extra load tool options...]
# Build first (one project per command): dotnet build -c Release tools/Vellorin.LoadTool && dotnet build -c Release src/Vellorin.RoomServer
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
tool="$root/tools/Vellorin.LoadTool/bin/Release/net10.0/Vellorin.LoadTool"
server=${1:-$root/src/Vellorin.RoomServer/bin/Release/net10.0/Vellorin.RoomServer}
shift || true
port=${RELAY_FIGURES_PORT:-47800}
pick() { grep -E "relay latency|events in|by 5 s window|lost:|sends more|server pid" || true; }
echo "# light load: 1000 rooms x 10/s"; uptime
"$tool" --server-exe "$server" --port "$port" --rooms 1000 --rate 10 --seconds 20 --idle 10 --processes 2 --threads 2 "$@" | pick || true
for rate in ${RELAY_FIGURES_RATES:-20 40 60 80}; do
  port=$((port + 1))
  echo "# knee: 1000 rooms x $rate/s ($((rate * 2))k events in/s)"; uptime
  "$tool" --server-exe "$server" --port "$port" --rooms 1000 --rate "$rate" --seconds 12 --idle 0 --processes 4 --threads 2 "$@" | pick || true
done
