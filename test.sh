#!/usr/bin/env bash
# Runs every test (logic tests headless, window tests and smoke tests on a screen) and prints one summed line.
# The screen is $DISPLAY when one is given; without one the script runs itself under a fresh Xvfb
# (scripts/with-display.sh: xvfb-run -a, or -n $ZIBBET_XVFB_SERVERNUM to pick the number).
set -uo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh || { echo "[test] installing the system packages failed"; echo "0 passed, 1 failed, 0 skipped"; exit 1; }
if [ -z "${ZIBBET_TEST_SUMMARY:-}" ]; then
  # The run itself happens on the screen; a screen that cannot be had still ends in the summed line.
  export ZIBBET_TEST_SUMMARY; ZIBBET_TEST_SUMMARY=$(mktemp)
  bash scripts/with-display.sh bash "$PWD/$(basename "$0")" "$@"
  status=$?
  if [ ! -s "$ZIBBET_TEST_SUMMARY" ]; then
    echo "[test] no screen to run the window tests on"
    echo "0 passed, 1 failed, 0 skipped"
    status=1
  fi
  rm -f "$ZIBBET_TEST_SUMMARY"
  exit $status
fi
export ZIBBET_DATA_DIR="${ZIBBET_DATA_DIR:-$PWD/.scratch/data}"
export ZIBBET_CACHE_DIR="${ZIBBET_CACHE_DIR:-$PWD/.scratch/cache}"
# Nothing a test runs may write into the user's own XDG folders.
export XDG_DATA_HOME="$PWD/.scratch/xdg/data" XDG_CONFIG_HOME="$PWD/.scratch/xdg/config" XDG_CACHE_HOME="$PWD/.scratch/xdg/cache"
rm -rf .scratch && mkdir -p "$ZIBBET_DATA_DIR" "$ZIBBET_CACHE_DIR" "$XDG_DATA_HOME" "$XDG_CONFIG_HOME" "$XDG_CACHE_HOME" artifacts
dotnet build ZibbetGame.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed, 0 skipped" | tee "$ZIBBET_TEST_SUMMARY"; exit 1; }
log=$(mktemp -d)
# The projects that put windows on the screen run one after the other: a window of one popping up over another's
# would take the scripted pointer. The others run beside them.
windowed=(tests/Runtime.Tests tests/Client.Tests)
headless=()
for project in tests/*/; do
  project=${project%/}
  [[ " ${windowed[*]} " == *" $project "* ]] || headless+=("$project")
done
(
  status=0
  for project in "${headless[@]}"; do dotnet test "$project" -c Release --no-build -nologo || status=1; done
  exit $status
) >"$log/headless.txt" 2>&1 &
background=$!
status=0
for project in "${windowed[@]}"; do
  dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee -a "$log/windowed.txt"
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
done
wait "$background" || status=1
cat "$log/headless.txt"
cat "$log/windowed.txt" "$log/headless.txt" >artifacts/test-log.txt
passed=0; failed=0; skipped=0
while read -r p f s; do passed=$((passed+p)); failed=$((failed+f)); skipped=$((skipped+s)); done < <(
  sed -nE 's/.*(Passed!|Failed!) +- Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\3 \2 \4/p' artifacts/test-log.txt)
aborted=$(grep -c 'Test Run Aborted' artifacts/test-log.txt || true)
projects=$(grep -cE '(Passed!|Failed!) +- Failed:' artifacts/test-log.txt || true)
expected=$(ls tests/*/*.csproj | wc -l)
if [ "$aborted" -gt 0 ] || [ "$projects" -lt "$expected" ]; then
  echo "[test] a test host crashed or a test project reported nothing ($projects of $expected reported)"
  failed=$((failed+1))
fi
echo "$passed passed, $failed failed, $skipped skipped" | tee "$ZIBBET_TEST_SUMMARY"
rm -rf "$log"
if [ "$failed" -gt 0 ] || [ "$status" -ne 0 ]; then exit 1; fi
