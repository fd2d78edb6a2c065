#!/usr/bin/env bash
# Builds the Mono fixture maker with mcs and writes the Mono-shaped fixtures.
# Needs Debian's mono-runtime and mono-mcs.
# Usage: make-mono-fixtures.sh [write DIR | write-legacy DIR | read-userdata FILE | read-settings FILE]
# Without arguments it writes both fixture sets: Fixtures/Mono and Fixtures/MonoLegacy.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
out="${MONO_FIXTURE_BUILD:-$(mktemp -d)}"
mcs -nologo -target:library -out:"$out/Assembly-CSharp.dll" "$here/../Records/Records.cs"
mcs -nologo -define:FIXTURE_TWINS -r:"$out/Assembly-CSharp.dll" -out:"$out/MonoFixtureMaker.exe" \
  "$here/MonoFixtureMaker.cs" "$root/tests/Zonkbox.Tests/Persistence/RecordScenarios.cs"
if [ $# -eq 0 ]; then
  mono "$out/MonoFixtureMaker.exe" write "$root/tests/Zonkbox.Tests/Fixtures/Mono"
  exec mono "$out/MonoFixtureMaker.exe" write-legacy "$root/tests/Zonkbox.Tests/Fixtures/MonoLegacy"
fi
exec mono "$out/MonoFixtureMaker.exe" "$@"
