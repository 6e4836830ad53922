#!/usr/bin/env bash
# Installs the system packages the game and its tests need, only when they are missing.
# Mesa is preinstalled on the images we run on; naming it here would upgrade it. openbox manages the tall screen of
# the window tools' smoke test, and xprop (x11-utils) reads its window states back.
set -euo pipefail
need=()
for pkg in xvfb xauth xdotool x11-utils openbox fonts-dejavu-core libwebpdemux2; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "[deps] installing: ${need[*]}"
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq
  $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
# The SDK is not installed here (it comes from Microsoft's feed, not Debian's): say how to get it.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "[deps] the .NET 10 SDK is required (dotnet on PATH, 'dotnet --list-sdks' listing 10.x); see the README's set-up" >&2
  exit 1
fi
