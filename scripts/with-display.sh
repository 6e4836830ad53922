#!/usr/bin/env bash
# Runs a command on a screen: the one in $DISPLAY when it is given, else a fresh Xvfb
# (xvfb-run -a, or -n $ZIBBET_XVFB_SERVERNUM to pick the number).
# An X server resets when its last client leaves, and a client connecting during the reset is refused: a window
# opened just as another closed failed to open its display (and raylib then crashed in InitWindow). So Xvfb runs
# with -noreset, and on a given display one connection is held for the whole command.
set -uo pipefail
if [ -z "${DISPLAY:-}" ]; then
  if [ -n "${ZIBBET_XVFB_SERVERNUM:-}" ]; then server=(-n "$ZIBBET_XVFB_SERVERNUM"); else server=(-a); fi
  echo "[display] no DISPLAY: running under a fresh Xvfb"
  exec xvfb-run "${server[@]}" -s '-screen 0 1280x720x24 -noreset' "$@"
fi
if ! xdotool getdisplaygeometry >/dev/null 2>&1; then
  echo "[display] DISPLAY=$DISPLAY cannot be opened; unset DISPLAY to run under a fresh Xvfb" >&2
  exit 1
fi
xdotool sleep 86400 &
holder=$!
"$@"
status=$?
kill "$holder" 2>/dev/null
exit $status
