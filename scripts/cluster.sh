#!/usr/bin/env bash
# Starts a cluster of room-service nodes on this machine for trying it: a redis-server of its own (on a free port,
# nothing saved to disk) and three nodes on 127.0.0.1 ports 5061, 5062 and 5063 (CLUSTER_NODES and CLUSTER_FIRST_PORT
# change that). Games join any node with --server 127.0.0.1:5061; every node's lobby lists every node's rooms, a new room
# goes to the quietest node, and a join follows the room to its node. Ctrl+C stops everything.
set -euo pipefail
cd "$(dirname "$0")/.."

nodes="${CLUSTER_NODES:-3}"
first="${CLUSTER_FIRST_PORT:-5061}"
[ -f scripts/setup.sh ] && bash scripts/setup.sh >/dev/null
command -v redis-server >/dev/null || { echo "cluster: redis-server is missing (scripts/setup.sh installs it)" >&2; exit 1; }

dotnet build src/DuasRodas.RoomService -c Release -nologo -v q >/dev/null
bin=src/DuasRodas.RoomService/bin/Release/net10.0/DuasRodas.RoomService

# A free TCP port for Redis, asked of the system rather than guessed.
redis_port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
work=$(mktemp -d)
pids=()
stop() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap stop EXIT INT TERM

redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --dir "$work" >"$work/redis.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do
  redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break
  sleep 0.1
done
echo "cluster: redis on 127.0.0.1:$redis_port"

for i in $(seq 1 "$nodes"); do
  port=$((first + i - 1))
  # The node itself in the background (its lines through sed), so that stopping kills the node and not the filter.
  "$bin" --port "$port" --redis "127.0.0.1:$redis_port" --node-id "node$i" > >(sed -u "s/^/node$i: /") 2>&1 &
  pids+=($!)
done
echo "cluster: $nodes nodes from 127.0.0.1:$first; join one with: bash scripts/play.sh --server 127.0.0.1:$first"
wait
