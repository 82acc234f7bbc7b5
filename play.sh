#!/usr/bin/env bash
# Plays the game from a ReadyToRun release build in build/play: compiled ahead of time, it starts quicker than
# `dotnet run`. The build is brought up to date on every run; switches go to the game (./play.sh --lang ja).
set -euo pipefail
cd "$(dirname "$0")"
dotnet publish src/Game/Tallyburst.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o build/play -nologo -v quiet >&2
exec dotnet build/play/Tallyburst.dll "$@"
