#!/usr/bin/env bash
# Feeds the profile reader millions of damaged files (the long form of ProfileFuzzTests):
# every file must load as a usable profile or be refused as malformed.
#   tools/save-fuzz.sh [MUTANTS_PER_SEED] [SEED]      (default 1,000,000 per seed, three seeds)
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-1000000}; seed=${2:-$RANDOM}
dotnet build -c Release -nologo -v quiet >/dev/null
DEADWALL_FUZZ_MUTANTS=$n DEADWALL_FUZZ_SEED=$seed \
  dotnet test -c Release --no-build -nologo --filter "FullyQualifiedName~Progression.ProfileFuzzTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "^fuzz:|Passed!|Failed!|escaped|allocated" || true
echo "seed $seed"
