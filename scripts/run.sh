#!/usr/bin/env bash
# Runs the game. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/TavroParty -c Release -- "$@"
