#!/usr/bin/env bash
# Property and fuzz tests of every parser of stored or shipped data with a long budget.
#   scripts/fuzz.sh [INPUTS_PER_PARSER]     (default 10000)
set -euo pipefail
cd "$(dirname "$0")/.."
export HUECUBE_FUZZ_ITERATIONS="${1:-10000}"
dotnet test tests/HueCube.Tests -c Release --filter "FullyQualifiedName~HueCube.Tests.Fuzz" --logger "console;verbosity=normal"
