#!/usr/bin/env bash
# The one test command: builds everything and runs every test.
#   ./test.sh          every test; window tests need a display, so without one the run goes under xvfb-run
#   ./test.sh --fast   only the fast headless tests (no window, no child processes, no asset rebuilds)
# Any other arguments go to dotnet test (e.g. --filter "FullyQualifiedName~Board").
set -euo pipefail
cd "$(dirname "$0")"

fast=0
args=()
for a in "$@"; do
  if [ "$a" = "--fast" ]; then fast=1; else args+=("$a"); fi
done

dotnet build Tallyburst.slnx -c Release -nologo -v quiet

run_tests() {
  dotnet test tests/Tallyburst.Tests/Tallyburst.Tests.csproj -c Release --no-build -nologo \
    --logger "console;verbosity=normal" "$@"
}

if [ "$fast" = 1 ]; then
  # The categories are the Trait("Category", ...) values of tests/Tallyburst.Tests/TestSetup.cs.
  has_filter=0
  for a in "${args[@]+"${args[@]}"}"; do [ "$a" = "--filter" ] && has_filter=1; done
  if [ "$has_filter" = 1 ]; then
    echo "--fast chooses the tests itself; leave out --filter" >&2
    exit 2
  fi
  run_tests --filter "Category!=Window&Category!=Slow" "${args[@]+"${args[@]}"}"
elif [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run_tests); run_tests \"\$@\"" run_tests "${args[@]+"${args[@]}"}"
else
  run_tests "${args[@]+"${args[@]}"}"
fi
