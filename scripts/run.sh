#!/usr/bin/env bash
# Runs the game. Extra arguments go to the game (see --help).
#
# The game is published once (Release, compiled ahead to native code together with its runtime where the
# SDK can) into artifacts/run and started straight from there while its sources are unchanged: no build
# check on every start. Any change to a source, project or asset file publishes it again first, so a fresh
# machine and an edited tree both build by themselves.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/run
stamp="$out/.sources"

# What the game is made from: every source, project and asset file with its size and change time, and
# this script (how it is published).
fingerprint() {
  find src assets Directory.Build.props global.json scripts/run.sh -type f \
    -not -path '*/bin/*' -not -path '*/obj/*' -printf '%p %s %T@\n' 2>/dev/null | LC_ALL=C sort | sha256sum | cut -d' ' -f1
}

current=$(fingerprint)
if [[ ! -x "$out/TavroParty" || ! -f "$stamp" || "$(cat "$stamp")" != "$current" ]]; then
  echo "Building the game (once, until its sources change)..." >&2
  rm -rf "$out"
  rid=$(dotnet --info | awk '/RID:/ { print $2; exit }')
  # Fastest start first: the game and the runtime compiled ahead together into one image (no generic code
  # left for the JIT to compile at start; each assembly compiled alone reaches Main sooner, but compiles
  # for 20-30 ms more in the title card's first frame and the main menu comes later), then the game alone
  # compiled ahead, then the plain build. A failed attempt leaves half-compiled objects behind, which the
  # next attempt must not pick up.
  forget_attempt() { rm -rf "$out" src/*/obj/Release/*/"$rid"; }
  forget_attempt
  if ! dotnet publish src/TavroParty -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
        -p:PublishReadyToRunComposite=true -o "$out" -v quiet -nologo >&2; then
    echo "Compiling the game with its runtime is not available here; compiling the game alone." >&2
    forget_attempt
    if ! dotnet publish src/TavroParty -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
          -o "$out" -v quiet -nologo >&2; then
      echo "Ahead-of-time compilation is not available here; publishing the plain build." >&2
      forget_attempt
      dotnet publish src/TavroParty -c Release -o "$out" -v quiet -nologo >&2
    fi
  fi
  echo "$current" > "$stamp"
fi
exec "$out/TavroParty" "$@"
