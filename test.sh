#!/usr/bin/env bash
# Runs every test (logic tests headless, window tests and smoke tests on a screen) and prints one summed line.
# The screen is $DISPLAY when one is given; without one the script runs itself under a fresh Xvfb
# (scripts/with-display.sh: xvfb-run -a, or -n $ZIBBET_XVFB_SERVERNUM to pick the number). Lanes 2 to 4
# get fresh Xvfb servers of their own (the next three numbers after $ZIBBET_XVFB_SERVERNUM when it is given).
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
# Client.Tests runs in lanes side by side: each lane is its own `dotnet test` on its own screen, with its own data,
# cache, XDG and scratch folders (every game also gets loopback ports of its own). A class goes to lane 2, 3 or 4 by its
# trait [Trait("Lane", "N")]; the other smoke and golden classes (games driven on a screen with the pointer) run in
# lane 1 on this screen after the window tests of Runtime.Tests, and every other class (the logic tests and the
# in-process scene runs) in lane 4 (see scripts/test-lane.sh). Within a lane the projects that put windows up run one
# after the other: a window popping up over another would take the pointer. The lanes are balanced by the measured
# time of their classes (artifacts/lane-N.trx).
lanes=4
# Software GL (llvmpipe) starts a rasteriser thread per core in every game; the lanes' games run side by side, so each
# gets its share of the cores instead of all of them.
cores=$(nproc)
export LP_NUM_THREADS=${LP_NUM_THREADS:-$(( cores / lanes > 1 ? cores / lanes : 1 ))}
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
pids=($!)
# Lanes 2 and up each get a fresh Xvfb: on $ZIBBET_XVFB_SERVERNUM+N-1 when a base number is given, else the first
# free one; a lane is started once the previous one holds its screen, so two servers never race for one number.
for lane in $(seq 2 "$lanes"); do
  ready="$log/lane-$lane.display"
  (
    if [ -n "${ZIBBET_XVFB_SERVERNUM:-}" ]; then export ZIBBET_XVFB_SERVERNUM=$((ZIBBET_XVFB_SERVERNUM + lane - 1)); fi
    env -u DISPLAY bash scripts/with-display.sh bash -c 'echo "$DISPLAY" >"$1"; exec bash scripts/test-lane.sh "$2" "$3"' - "$ready" "$lane" "$lanes"
  ) >"$log/lane-$lane.txt" 2>&1 &
  pids+=($!)
  for _ in $(seq 1 300); do [ -s "$ready" ] || ! kill -0 "${pids[-1]}" 2>/dev/null && break; sleep 0.1; done
  echo "[test] smoke lane $lane on display $(cat "$ready" 2>/dev/null || echo '(none: see its log)')"
done
status=0
{
  dotnet test tests/Runtime.Tests -c Release --no-build -nologo 2>&1 || status=1
  bash scripts/test-lane.sh 1 "$lanes" 2>&1 || status=1
  exit $status
} | tee "$log/windowed.txt"
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1
for pid in "${pids[@]}"; do wait "$pid" || status=1; done
for lane in $(seq 2 "$lanes"); do cat "$log/lane-$lane.txt" >>"$log/windowed.txt"; cat "$log/lane-$lane.txt"; done
cat "$log/headless.txt"
cat "$log/windowed.txt" "$log/headless.txt" >artifacts/test-log.txt
passed=0; failed=0; skipped=0
while read -r p f s; do passed=$((passed+p)); failed=$((failed+f)); skipped=$((skipped+s)); done < <(
  sed -nE 's/.*(Passed!|Failed!) +- Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\3 \2 \4/p' artifacts/test-log.txt)
aborted=$(grep -c 'Test Run Aborted' artifacts/test-log.txt || true)
projects=$(grep -cE '(Passed!|Failed!) +- Failed:' artifacts/test-log.txt || true)
# Client.Tests reports once per lane.
expected=$(( $(ls tests/*/*.csproj | wc -l) + lanes - 1 ))
if [ "$aborted" -gt 0 ] || [ "$projects" -lt "$expected" ]; then
  echo "[test] a test host crashed or a test project reported nothing ($projects of $expected reported)"
  failed=$((failed+1))
fi
echo "$passed passed, $failed failed, $skipped skipped" | tee "$ZIBBET_TEST_SUMMARY"
rm -rf "$log"
if [ "$failed" -gt 0 ] || [ "$status" -ne 0 ]; then exit 1; fi
