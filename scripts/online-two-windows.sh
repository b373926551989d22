#!/usr/bin/env bash
# Two copies of the game on one machine, each in its own window under Xvfb, play together online with no option
# given: Ana's copy starts this computer's room service on its fixed port as she connects in the lobby and creates a
# room; Bia's copy finds the port taken, joins Ana's service, sees the room listed and enters it. Screenshots:
#   lobby-bia.png      Bia's lobby listing Ana's room (1 of 4)
#   map-ana.png        Ana in the online map with Bia's bike beside her
#   map-bia.png        Bia in the online map: Ana on her bike with her name tag, and Ana's chat line
#   trick-bia.png      Bia's view of Ana mid-trick
#   chat-ana.png       Ana's own chat line, marked, and the notice that Bia entered
# Each copy has its own data folder (its own nickname). The lobby does not search the local network here
# (DUASRODAS_NO_LAN=1), so nothing leaves this machine; DUASRODAS_LOCAL_ROOM_PORT picks another port than 5055 when
# that one is busy on a shared machine.
# Usage: scripts/online-two-windows.sh [OUT_DIR] (default: artifacts/online)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-artifacts/online}")"
mkdir -p "$out"
rm -f "$out"/*.png
bash scripts/build-game.sh >/dev/null
# Each window is started by the README's play command, with only the script that plays it and where its shots go.

export DUASRODAS_NO_LAN=1
# The game's port, 5055, unless something else on this (shared) machine holds it: then a free one, for both copies.
port_free() { python3 -c "import socket,sys; s=socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(('127.0.0.1', int(sys.argv[1])))" "$1" 2>/dev/null; }
if [ -z "${DUASRODAS_LOCAL_ROOM_PORT:-}" ] && ! port_free 5055; then
  DUASRODAS_LOCAL_ROOM_PORT=$(python3 -c "import socket; s=socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(('127.0.0.1', 0)); print(s.getsockname()[1])")
  export DUASRODAS_LOCAL_ROOM_PORT
  echo "online: port 5055 is busy on this machine; both copies use $DUASRODAS_LOCAL_ROOM_PORT"
fi

work="$(mktemp -d)"
pids=()
cleanup() {
  # The games first, then the X server (last in the list).
  for ((i = ${#pids[@]} - 1; i >= 0; i--)); do kill "${pids[i]}" 2>/dev/null || true; wait "${pids[i]}" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

seed_prefs() { # folder nickname
  mkdir -p "$1"
  printf '{\n  "version": 1,\n  "values": {\n    "NickName": { "s": "%s" },\n    "IdBike": { "i": %d }\n  }\n}\n' "$2" "$3" > "$1/prefs.json"
}
seed_prefs "$work/ana" Ana 0
seed_prefs "$work/bia" Bia 2

# Times are real seconds since each copy started. Ana: menu -> online screen -> lobby -> connect -> maximum 4 ->
# create; once Bia has arrived she walks to her bike and gets on (the get-on control shows only beside the bike, and
# how far a walk goes in real seconds depends on the frame rate, so she tries from a few places), says hello in the
# chat and does a trick; Bia gets on her bike too, the one behind Ana's, and shoots her from the saddle.
cat > "$work/ana.txt" <<'S'
1.5 tap Mostrar-Online
2.5 tap AbrirSaguao
5.0 tap Nome
7.0 tap PMax-4
8.0 tap CreateRoom
12.0 tap Entendi
30.0 down W
31.2 up W
31.2 down A
31.8 up A
32.2 tap EntrarnoCarro
32.6 down A
32.8 up A
33.0 tap EntrarnoCarro
33.2 down W
33.4 up W
33.6 tap EntrarnoCarro
35.0 tap Enter
35.6 type Olá, Bia! Bora dar um rolê até a praça?
36.2 tap Enter
38.0 shot chat-ana
42.0 down S
42.6 up S
44.0 shot map-ana
47.5 tap 2
S
# Bia starts 14 s after Ana: lobby, connect (the port is taken: she joins Ana's service), the list, the room.
cat > "$work/bia.txt" <<'S'
1.5 tap Mostrar-Online
2.5 tap AbrirSaguao
5.0 tap Nome
9.0 shot lobby-bia
10.0 tap Butto
15.0 tap Entendi
17.0 down W
18.2 up W
18.2 down A
18.8 up A
19.2 tap EntrarnoCarro
19.6 down A
19.8 up A
20.0 tap EntrarnoCarro
20.2 down W
20.4 up W
20.6 tap EntrarnoCarro
26.0 shot map-bia
34.2 shot trick-bia
S

# One X server of our own holds both windows (so that every process this script starts is known and stopped).
display=""
for n in $(seq 170 199); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "online: FAIL no free X display"; exit 1; }
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
pids+=($!)
export DISPLAY="$display"
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
# Frames are generous: each copy is stopped once the screenshots are written.
DUASRODAS_DATA_DIR="$work/ana" bash scripts/play.sh --size 1280x720 --frames 100000 --input-script "$work/ana.txt" \
  --shots "$out" >"$out/ana.log" 2>&1 &
pids+=($!)
sleep 14
DUASRODAS_DATA_DIR="$work/bia" bash scripts/play.sh --size 1280x720 --frames 100000 --input-script "$work/bia.txt" \
  --shots "$out" >"$out/bia.log" 2>&1 &
pids+=($!)

wait_for() { # file seconds
  for _ in $(seq 1 $(( $2 * 5 ))); do [ -f "$1" ] && return 0; sleep 0.2; done
  echo "online: FAIL $1 was not written"; tail -15 "$out/ana.log" "$out/bia.log"; exit 1
}
wait_for "$out/lobby-bia.png" 40
wait_for "$out/map-bia.png" 60
wait_for "$out/map-ana.png" 60
wait_for "$out/trick-bia.png" 30

fail=0
check() { # log line what
  if grep -qF "$2" "$1"; then echo "online: ok   $3"; else echo "online: FAIL $3 (no \"$2\" in $1)"; fail=1; fi
}
check "$out/ana.log" "Entrou na sala com sucesso (sem senha)." "Ana created and entered her room"
check "$out/bia.log" "Entrou na sala com sucesso (sem senha)." "Bia entered Ana's room"
check "$out/ana.log" "aberto por esta cópia do jogo." "Ana's copy started this computer's room service"
check "$out/bia.log" "de outra cópia do jogo." "Bia's copy joined the service Ana's copy runs"
check "$out/ana.log" "entrou" "Ana got on her bike"
check "$out/bia.log" "entrou" "Bia got on her bike"
echo "online: screenshots in $out: lobby-bia.png map-ana.png map-bia.png chat-ana.png trick-bia.png"
exit $fail
