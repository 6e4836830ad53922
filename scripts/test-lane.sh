#!/usr/bin/env bash
# Runs one lane of Client.Tests on the current screen: test-lane.sh N LANES. Lanes 2 up to LANES run the classes marked
# [Trait("Lane", "N")]; lane 1 runs the other smoke and golden classes (games on a screen, one after the other); the last
# lane also runs every class outside those two folders that has no lane (the logic tests and the in-process scene runs,
# which need no screen of their own but may open a window on the lane's). Each lane has its own data, cache, XDG and
# scratch folders under .scratch/lane-N, so its games never share a data folder, a cache or a link registration with
# another lane's. Each lane leaves its tests' durations in artifacts/lane-N.trx, to balance the lanes by.
set -uo pipefail
cd "$(dirname "$0")/.."
lane=$1 lanes=$2
root="$PWD/.scratch/lane-$lane"
mkdir -p "$root/data" "$root/cache" "$root/xdg/data" "$root/xdg/config" "$root/xdg/cache" artifacts
export ZIBBET_TEST_LANE=$lane ZIBBET_DATA_DIR="$root/data" ZIBBET_CACHE_DIR="$root/cache"
export XDG_DATA_HOME="$root/xdg/data" XDG_CONFIG_HOME="$root/xdg/config" XDG_CACHE_HOME="$root/xdg/cache"
# A per-user runtime folder is shared by every game of the user (the link socket): each lane gets its own.
if [ -n "${XDG_RUNTIME_DIR:-}" ]; then XDG_RUNTIME_DIR=$(mktemp -d); export XDG_RUNTIME_DIR; fi
unmarked=$(seq -s '&' 2 "$lanes" | sed -E 's/([0-9]+)/Lane!=\1/g')
screen='FullyQualifiedName~Client.Tests.Smoke.|FullyQualifiedName~Client.Tests.Golden.'
filter="Lane=$lane"
if [ "$lane" -eq 1 ]; then filter="$unmarked&($screen)"; fi
if [ "$lane" -eq "$lanes" ]; then
  filter="Lane=$lane|($unmarked&FullyQualifiedName!~Client.Tests.Smoke.&FullyQualifiedName!~Client.Tests.Golden.)"
fi
# A test host that hangs (a deadlock, a wait that never ends) is stopped after a quarter of an hour without a finished
# test and reported as aborted with the test it was running, instead of holding the whole run.
dotnet test tests/Client.Tests -c Release --no-build -nologo --filter "$filter" --logger "trx;LogFileName=$PWD/artifacts/lane-$lane.trx" \
  --blame-hang-timeout 15m --blame-hang-dump-type none
