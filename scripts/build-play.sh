#!/usr/bin/env bash
# Builds the release game that ./play.sh plays and prints its entry (the last line of stdout): the native
# executable, or the .dll that `dotnet` starts.
#   scripts/build-play.sh [FOLDER]   (default build/play)
# A native build compiled ahead of time, which starts several times quicker than the JIT; it needs clang for the
# native link. Without one it says so and builds ReadyToRun instead (FOLDER-r2r), which still starts quicker than
# `dotnet run`. The build log goes to stderr.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-build/play}"

compiler=""
for c in clang clang-20 clang-19 clang-18 clang-17 clang-16 clang-15 clang-14; do
  if command -v "$c" >/dev/null 2>&1; then compiler="$c"; break; fi
done

if [ -n "$compiler" ]; then
  dotnet publish src/Game/Tallyburst.csproj -c Release --use-current-runtime -p:PublishAot=true \
    -p:CppCompilerAndLinker="$compiler" -o "$out" -nologo -v quiet >&2
  echo "$out/Tallyburst"
else
  echo "No clang for the native build (sudo apt-get install -y clang): building ReadyToRun instead, which starts slower." >&2
  dotnet publish src/Game/Tallyburst.csproj -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o "$out-r2r" -nologo -v quiet >&2
  echo "$out-r2r/Tallyburst.dll"
fi
