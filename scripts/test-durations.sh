#!/usr/bin/env bash
# Writes tests/test-durations.tsv from the results of a full ./test.sh run, which ./test.sh uses to balance its shards:
#   scripts/test-durations.sh LOG_FOLDER   (the folder ./test.sh names at the end)
# One line a test class: its name, the seconds all its tests took, and the seconds its fast tests took (those
# ./test.sh --fast runs), so that each tier balances by what it runs.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -eq 1 ] || { echo "usage: $0 LOG_FOLDER" >&2; exit 2; }
fast_list=$(mktemp)
trap 'rm -f "$fast_list"' EXIT
# The same filter as ./test.sh --fast; the tree is built, since the full run built it.
dotnet test tests/Tallyburst.Tests/Tallyburst.Tests.csproj -c Release --no-build -nologo --list-tests \
  --filter "Category!=Window&Category!=Slow" | grep '^    ' | sed -e 's/^    //' -e 's/(.*$//' | sort -u >"$fast_list"
cat "$1"/*/results.trx |
  grep -o '<UnitTestResult [^>]*' |
  sed -E 's/.*testName="([^"]*)".*duration="([0-9]+):([0-9]+):([0-9.]+)".*/\1\t\2\t\3\t\4/' |
  awk -F'\t' '
    FNR == NR { fast[$1] = 1; next }
    { m = $1; sub(/\(.*$/, "", m); c = m; sub(/\.[^.]*$/, "", c); t = $2 * 3600 + $3 * 60 + $4
      all[c] += t; if (m in fast) quick[c] += t }
    END { for (c in all) printf "%s\t%.1f\t%.1f\n", c, all[c], quick[c] }' "$fast_list" - | sort >tests/test-durations.tsv
echo "$(wc -l <tests/test-durations.tsv) classes written to tests/test-durations.tsv"
