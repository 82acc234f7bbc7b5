#!/usr/bin/env bash
# Plays the game from a native release build in build/play (compiled ahead of time: it starts several times quicker
# than `dotnet run`; without clang, a ReadyToRun build, with a message). The build is brought up to date on every
# run; switches go to the game (./play.sh --lang ja).
set -euo pipefail
cd "$(dirname "$0")"
entry=$(scripts/build-play.sh | tail -n 1)
case "$entry" in
  *.dll) exec dotnet "$entry" "$@" ;;
  *) exec "$entry" "$@" ;;
esac
