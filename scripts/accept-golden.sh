#!/usr/bin/env bash
# Re-runs the golden-image tests and takes their screenshots as the new references
# (tests/Client.Tests/Golden/references/). Look at every changed picture before committing it.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/ensure-deps.sh
dotnet build tests/Client.Tests -c Release -nologo -v quiet
export XDG_DATA_HOME="$PWD/.scratch/xdg/data" XDG_CONFIG_HOME="$PWD/.scratch/xdg/config" XDG_CACHE_HOME="$PWD/.scratch/xdg/cache"
mkdir -p "$XDG_DATA_HOME" "$XDG_CONFIG_HOME" "$XDG_CACHE_HOME"
ZIBBET_ACCEPT_GOLDEN=1 bash scripts/with-display.sh \
  dotnet test tests/Client.Tests -c Release --no-build -nologo --filter "FullyQualifiedName~Client.Tests.Golden"
git status --short tests/Client.Tests/Golden/references
