#!/bin/bash
# The scripted spectating run under a virtual screen: hover a bot's block (it leans), click it (its tooltip opens),
# press observe (the view replays that game's newest stored block card by card), step to the previous and the next
# block, exit back to the own game, and see a visible block move as the bots play on. It is the smoke test
# SpectatingSmokeTests; its screenshots go to artifacts/spectating, look at them.
#   scripts/spectating-run.sh DISPLAY_NUMBER [RUNS]   (the solution must be built: dotnet build ZibbetGame.slnx -c Release)
set -u
DISPLAY_NUMBER=${1:?usage: $0 DISPLAY_NUMBER [RUNS]}
RUNS=${2:-1}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
passed=0
for run in $(seq 1 "$RUNS"); do
    if xvfb-run -n "$DISPLAY_NUMBER" -s '-screen 0 1280x720x24 -noreset' dotnet test "$ROOT/tests/Client.Tests" -c Release --no-build \
        --filter "FullyQualifiedName~SpectatingSmokeTests" > "$ROOT/artifacts/spectating-run-$run.log" 2>&1; then
        passed=$((passed + 1))
    fi
    rm -rf "$ROOT/artifacts/spectating-run-$run"; cp -r "$ROOT/artifacts/spectating" "$ROOT/artifacts/spectating-run-$run" 2>/dev/null
    echo "run $run: $(grep -E '^(Passed|Failed)!' "$ROOT/artifacts/spectating-run-$run.log" || echo aborted)"
done
echo "$passed of $RUNS runs passed"
[ "$passed" -eq "$RUNS" ]
