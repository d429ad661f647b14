#!/usr/bin/env bash
# Runs every test of TavroParty on a fresh Debian machine with the .NET SDK: installs what the window
# and audio tests need when it is missing, builds once, runs all test projects under a virtual display,
# and ends with one line of totals: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 pulseaudio pulseaudio-utils)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || { echo "could not install ${missing[*]}"; echo "0 passed, 1 failed"; exit 1; }
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p artifacts

# The server's store tests run against SQLite and a throwaway PostgreSQL cluster, stopped at the end.
. scripts/pg-temp.sh
pg_temp_start
trap pg_temp_stop EXIT
if ! dotnet build TavroParty.slnx -nologo -v quiet > artifacts/build.log 2>&1; then
  grep -E 'error' artifacts/build.log | sort -u | head -40
  echo "build failed (artifacts/build.log)"
  echo "0 passed, 1 failed"
  exit 1
fi

log=artifacts/test.log
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test --solution TavroParty.slnx --no-build --ignore-exit-code 8 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=$(grep -E '^\s*succeeded: [0-9]+' "$log" | tail -1 | grep -oE '[0-9]+' || echo 0)
failed=$(grep -E '^\s*failed: [0-9]+' "$log" | tail -1 | grep -oE '[0-9]+' || echo 0)
passed=${passed:-0}; failed=${failed:-0}
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
# The log is long; repeat each failure with its first lines of detail so the end of the output says what broke.
if grep -qE '^failed ' "$log"; then
  echo "Failures:"
  grep -E -A8 '^failed ' "$log" | cut -c1-300
fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
