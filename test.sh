#!/usr/bin/env bash
# Runs every test (logic tests headless, window smoke tests under Xvfb) and prints one summed line.
set -uo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh || { echo "[test] installing the system packages failed"; echo "0 passed, 1 failed, 0 skipped"; exit 1; }
export ZIBBET_DATA_DIR="${ZIBBET_DATA_DIR:-$PWD/.scratch/data}"
export ZIBBET_CACHE_DIR="${ZIBBET_CACHE_DIR:-$PWD/.scratch/cache}"
# Nothing a test runs may write into the user's own XDG folders.
export XDG_DATA_HOME="$PWD/.scratch/xdg/data" XDG_CONFIG_HOME="$PWD/.scratch/xdg/config" XDG_CACHE_HOME="$PWD/.scratch/xdg/cache"
rm -rf .scratch && mkdir -p "$ZIBBET_DATA_DIR" "$ZIBBET_CACHE_DIR" "$XDG_DATA_HOME" "$XDG_CONFIG_HOME" "$XDG_CACHE_HOME" artifacts
dotnet build ZibbetGame.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed, 0 skipped"; exit 1; }
log=$(mktemp)
xvfb-run -a -s '-screen 0 1280x720x24' \
  dotnet test ZibbetGame.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
cp "$log" artifacts/test-log.txt
passed=0; failed=0; skipped=0
while read -r p f s; do passed=$((passed+p)); failed=$((failed+f)); skipped=$((skipped+s)); done < <(
  sed -nE 's/.*(Passed!|Failed!) +- Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\3 \2 \4/p' "$log")
aborted=$(grep -c 'Test Run Aborted' "$log" || true)
projects=$(grep -cE '(Passed!|Failed!) +- Failed:' "$log" || true)
expected=$(ls tests/*/*.csproj | wc -l)
if [ "$aborted" -gt 0 ] || [ "$projects" -lt "$expected" ]; then
  echo "[test] a test host crashed or a test project reported nothing ($projects of $expected reported)"
  failed=$((failed+1))
fi
echo "$passed passed, $failed failed, $skipped skipped"
rm -f "$log"
if [ "$failed" -gt 0 ] || [ "$status" -ne 0 ]; then exit 1; fi
