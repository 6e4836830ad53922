#!/bin/bash
# Scripted spectating run under a virtual screen: hover a bot's block (it leans), click it (its tooltip opens), press
# observe (the view replays that game's newest stored block), step to the previous and the next block, exit back to
# the own game. Screenshots of each step go to artifacts/spectating; look at them.
#   scripts/spectating-run.sh DISPLAY_NUMBER        (the game must be built: dotnet build ZibbetGame.slnx -c Release)
set -u
DISPLAY_NUMBER=${1:?usage: $0 DISPLAY_NUMBER}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
if [ -z "${INSIDE_XVFB:-}" ]; then
    exec env INSIDE_XVFB=1 xvfb-run -n "$DISPLAY_NUMBER" -s '-screen 0 1280x720x24 -noreset' "$0" "$DISPLAY_NUMBER"
fi
A=$ROOT/artifacts/spectating
WORK=$(mktemp -d)
LOG=$WORK/game.log
rm -rf "$A"; mkdir -p "$A"
shots=(); for f in $(seq 100 25 9000); do shots+=(--screenshot-at "$f:$WORK/f$f.png"); done
# Bots with three stored blocks each, so there is something to watch and to step through.
ZIBBET_ENGINE_GAME_SEED=smoke ZIBBET_WORLD_WARMUP_BLOCKS=3 XDG_DATA_HOME=$WORK/xdg \
    dotnet "$ROOT/src/Client/bin/Release/net10.0/ZibbetGame.dll" --autoplay --hold-at-block 1 --data-dir "$WORK/data" \
    --verbose PlayingBlockInteractable "${shots[@]}" > "$LOG" 2>&1 &
GAME=$!
W=""
for _ in $(seq 1 60); do W=$(xdotool search --pid $GAME 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 1; done
[ -n "$W" ] || { echo "no game window"; kill $GAME; exit 1; }
for _ in $(seq 1 150); do grep -q 'Spun to' "$LOG" && break; sleep 1; done
sleep 4
shot() { local last; last=$(ls "$WORK" | grep '^f' | sort -t f -k2 -n | tail -1); [ -n "$last" ] && cp "$WORK/$last" "$A/$1.png"; echo "$1: $last"; }
tap() { xdotool mousemove --window "$W" "$1" "$2"; sleep 0.4; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
xdotool mousemove --window "$W" 200 100; sleep 1
xdotool mousemove --window "$W" 80 270; sleep 3; shot 1-hover
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
for _ in $(seq 1 30); do grep -q 'observe button at' "$LOG" && break; sleep 1; done
shot 2-tooltip
read -r BX BY < <(grep 'observe button at' "$LOG" | tail -1 | sed 's/.*at \([0-9-]*\),\([0-9-]*\).*/\1 \2/')
[ -n "${BX:-}" ] || { echo "no tooltip"; kill $GAME; exit 1; }
tap "$BX" "$BY"; xdotool mousemove --window "$W" 390 700
for _ in $(seq 1 60); do grep -q '\[ReplayController\]' "$LOG" && break; sleep 1; done
sleep 6; shot 3-replay
for _ in $(seq 1 100); do grep -q '\[ReplayController\] PlayLayout' "$LOG" && break; sleep 1; done
sleep 3; shot 4-replay-layout
sleep 12; shot 5-replay-scored
# The stand-in spectator bar: Prev, Replay, Next, Exit.
tap 53 511; sleep 20; shot 6-previous
tap 251 511; sleep 20; shot 7-next
tap 352 511; sleep 25; shot 8-after-exit
kill $GAME
cp "$LOG" "$A/game.log"
grep -E '\[ReplayController\]|\[ObserveOrchestrator\]|observe button|Playback was cancelled|Called new exit request|OBSERVE GAME ERROR|Unexpected error' "$LOG"
rm -rf "$WORK"
