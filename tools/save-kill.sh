#!/usr/bin/env bash
# Kills saving processes at random moments, thousands of times, and checks after each kill that
# the game's loader finds the last completed save (the long form of KillTests).
#   tools/save-kill.sh [KILLS] [GAME_KILLS] [SEED]
# KILLS: the save loop child (default 2000); GAME_KILLS: the whole game started on a damaged
# save.dat and killed during its start-up and recovery (default 300). Prints the figures.
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-2000}; game=${2:-300}; seed=${3:-$RANDOM}
dotnet build -c Release -nologo -v quiet >/dev/null
DEADWALL_KILLS=$kills DEADWALL_GAME_KILLS=$game DEADWALL_KILL_SEED=$seed \
  dotnet test -c Release --no-build -nologo --filter "FullyQualifiedName~Progression.KillTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "kill test|Passed!|Failed!|kill [0-9]+ after" || true
echo "seed $seed"
