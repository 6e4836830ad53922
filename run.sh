#!/usr/bin/env bash
# Builds and opens the game (window, embedded engine). Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh
dotnet build src/Client/ZibbetGame.csproj -c Release -v quiet -nologo
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "[run] no DISPLAY: starting under Xvfb"
  exec xvfb-run -a -s '-screen 0 1280x720x24' dotnet src/Client/bin/Release/net10.0/ZibbetGame.dll "$@"
fi
exec dotnet src/Client/bin/Release/net10.0/ZibbetGame.dll "$@"
