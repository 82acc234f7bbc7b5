#!/usr/bin/env bash
# Writes tests/test-durations.tsv (seconds per test class) from the results of a full ./test.sh run, which
# ./test.sh uses to balance its shards:  scripts/test-durations.sh LOG_FOLDER   (the folder ./test.sh names at the end)
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -eq 1 ] || { echo "usage: $0 LOG_FOLDER" >&2; exit 2; }
cat "$1"/*/results.trx |
  grep -o '<UnitTestResult [^>]*' |
  sed -E 's/.*testName="([^"]*)".*duration="([0-9]+):([0-9]+):([0-9.]+)".*/\1\t\2\t\3\t\4/' |
  awk -F'\t' '{ n = $1; sub(/\(.*$/, "", n); sub(/\.[^.]*$/, "", n); s[n] += $2 * 3600 + $3 * 60 + $4 }
       END { for (c in s) printf "%s\t%.1f\n", c, s[c] }' | sort >tests/test-durations.tsv
echo "$(wc -l <tests/test-durations.tsv) classes written to tests/test-durations.tsv"
