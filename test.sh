#!/usr/bin/env bash
# The one test command: builds everything and runs every test.
# Window tests need a display; without one we run the whole suite under xvfb-run when it is installed.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Tallyburst.slnx -c Release -nologo -v quiet

run_tests() {
  dotnet test tests/Tallyburst.Tests/Tallyburst.Tests.csproj -c Release --no-build -nologo \
    --logger "console;verbosity=normal" "$@"
}

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run_tests); run_tests $*"
else
  run_tests "$@"
fi
