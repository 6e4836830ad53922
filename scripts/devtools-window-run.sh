#!/usr/bin/env bash
# Scripted run of the desktop window tools in a real window: DISPLAY must be an X screen of at least 1280x1400 with a
# window manager (openbox) running. Moves the window by its title bar, maximises and restores it by a double press,
# resizes it from the right edge with the aspect lock on, switches always-on-top, closes it, and checks the window
# keys were reset. Screenshots go to artifacts/devtools/.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/devtools; mkdir -p "$out"
scratch=.scratch/devtools-window; rm -rf "$scratch"; mkdir -p "$scratch/data"
# A remembered size the quit must forget.
printf '{"Screenmanager Resolution Width": 999, "Screenmanager Resolution Height_h": 999}\n' > "$scratch/data/preferences.json"
export ZIBBET_DATA_DIR="$PWD/$scratch/data" ZIBBET_CACHE_DIR="$PWD/$scratch/cache"
src/Client/bin/Release/net10.0/ZibbetGame --scene dev-tools --developer --dev-command "Lock aspect" --dev-command "Always on top on" > "$scratch/out.log" 2>&1 &
pid=$!
sleep 6
win=$(xdotool search --pid $pid | head -1)
geometry() { xdotool getwindowgeometry "$win" | tr '\n' ' '; echo; }
fail() { echo "FAIL: $*"; kill $pid 2>/dev/null; exit 1; }
xdotool windowmove "$win" 100 560; sleep 0.5
echo "start: $(geometry)"; geometry | grep -q "405x720" || fail "the window does not start 405x720"
xprop -id "$win" _NET_WM_STATE | grep -q ABOVE || fail "always-on-top is not set"
import -window root -crop 405x720+100+560 "$out/01-start.png"
# Title bar drag by (+200, +40).
xdotool mousemove 250 574; sleep 0.3; xdotool mousedown 1; sleep 0.2
for i in $(seq 1 10); do xdotool mousemove $((250 + i * 20)) $((574 + i * 4)); sleep 0.05; done
sleep 0.3; xdotool mouseup 1; sleep 0.5
echo "dragged: $(geometry)"; geometry | grep -q "Position: 300,600" || fail "the title bar drag did not move the window to 300,600"
# Double press: maximise, then restore.
press() { xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; }
xdotool mousemove 400 614; sleep 0.3; press; sleep 0.08; press; sleep 1
echo "maximised: $(geometry)"; geometry | grep -q "Position: 0,0" || fail "the double press did not maximise"
import -window root "$out/02-maximised.png"
xdotool mousemove 640 14; sleep 0.3; press; sleep 0.08; press; sleep 1
echo "restored: $(geometry)"; geometry | grep -q "405x720" || fail "the double press did not restore"
# Right edge drag with the lock on: 640 wide, the locked height 1137.
xdotool mousemove 702 960; sleep 0.3; xdotool mousedown 1; sleep 0.1
for i in $(seq 1 10); do xdotool mousemove $((702 + i * 24)) 960; sleep 0.05; done
xdotool mousemove 937 960; sleep 0.4; xdotool mouseup 1; sleep 0.6
echo "resized: $(geometry)"; geometry | grep -q "640x1137" || fail "the right edge drag did not give 640x1137"
import -window root "$out/03-resized.png"
# Close by the title bar's close button.
read -r x y < <(xdotool getwindowgeometry "$win" | awk '/Position/ {split($2, p, ","); print p[1], p[2]}')
xdotool mousemove $((x + 640 - 15)) $((y + 14)); sleep 0.3; press
for _ in $(seq 1 40); do kill -0 $pid 2>/dev/null || break; sleep 0.25; done
kill -0 $pid 2>/dev/null && fail "the close button did not quit"
cat "$scratch/data/preferences.json"
grep -q "Screenmanager Resolution Width\"" "$scratch/data/preferences.json" && fail "the remembered width was kept"
grep -q '"Screenmanager Resolution Use Default": 1' "$scratch/data/preferences.json" || fail "the default size was not asked for"
grep "\[DevTools\]" "$scratch/out.log" | tail -3
# Second run on the same data: the stored setting puts the window on top at start, and switching it off takes it
# down; with the lock off an inward edge drag stops at the 640 x 360 minimum, the height kept.
src/Client/bin/Release/net10.0/ZibbetGame --scene dev-tools --developer > "$scratch/out2.log" 2>&1 &
pid=$!
sleep 6
win=$(xdotool search --pid $pid | head -1)
xprop -id "$win" _NET_WM_STATE | grep -q ABOVE || fail "the stored always-on-top setting was not applied at start"
xdotool windowmove "$win" 100 560; sleep 0.5
xdotool mousemove 300 900; xdotool keydown F9; sleep 0.1; xdotool keyup F9; sleep 0.4
# The panel's fifth row, "Always on top off".
xdotool mousemove 200 $((560 + 40 + 36 + 4 * 30 + 13)); sleep 0.2; press; sleep 0.5
xdotool keydown F9; sleep 0.1; xdotool keyup F9; sleep 0.3
xprop -id "$win" _NET_WM_STATE | grep -q ABOVE && fail "always-on-top stayed on after the setting was switched off"
xdotool mousemove 502 920; sleep 0.3; xdotool mousedown 1; sleep 0.1
for i in $(seq 1 5); do xdotool mousemove $((502 - i * 20)) 920; sleep 0.05; done
sleep 0.4; xdotool mouseup 1; sleep 0.6
echo "unlocked: $(geometry)"; geometry | grep -q "640x720" || fail "the unlocked drag did not stop at the 640 wide minimum with the height kept"
import -window root -crop 640x720+100+560 "$out/04-minimum.png"
kill $pid; wait $pid 2>/dev/null || true
echo "PASS"
