#!/usr/bin/env bash
# Runs the online server's benchmarks (bench/TavroParty.Server.Bench) against SQLite and a throwaway
# PostgreSQL cluster, started here and stopped at the end. Usage: bench/server-bench.sh [case args...];
# with no arguments every case runs with the figures of bench/RESULTS.md.
set -uo pipefail
cd "$(dirname "$0")/.."
. scripts/pg-temp.sh
pg_temp_start
export PG_TEMP_DIR
trap pg_temp_stop EXIT
dotnet build -c Release bench/TavroParty.Server.Bench -nologo -v quiet >/dev/null || exit 1
run() { dotnet bench/TavroParty.Server.Bench/bin/Release/net10.0/TavroParty.Server.Bench.dll "$@"; }
if [ $# -gt 0 ]; then run "$@"; exit; fi
run updates sqlite 256 10
run updates postgres 256 10
run scaleout 256 10
run tier postgres 1000000
run tier sqlite 1000000
run weekly postgres 1000000
