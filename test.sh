#!/usr/bin/env bash
# The one test command: builds everything and runs every test.
#   ./test.sh          every test; window tests need a display, so each shard gets its own Xvfb when one is installed
#   ./test.sh --fast   only the fast headless tests (no window, no child processes, no asset rebuilds)
#   ./test.sh --filter EXPR [other dotnet test arguments]   one run of just those tests, in one process
# The tests keep static state (the game's singletons), so one process runs one test at a time. For speed the run
# is split into shards, each a `dotnet test` process of its own over a set of test classes, all at once:
# every shard has its own TMPDIR and its own X display, and no class is left out (the totals are checked
# against the listed tests). TEST_SHARDS sets how many general shards run (default: cores / 2, 2 to 8).
set -euo pipefail
cd "$(dirname "$0")"

fast=0
args=()
for a in "$@"; do
  if [ "$a" = "--fast" ]; then fast=1; else args+=("$a"); fi
done
has_filter=0
for a in "${args[@]+"${args[@]}"}"; do [ "$a" = "--filter" ] && has_filter=1; done
if [ "$fast" = 1 ] && [ "$has_filter" = 1 ]; then
  echo "--fast chooses the tests itself; leave out --filter" >&2
  exit 2
fi

# The full run builds the whole solution (the benchmarks too, so they keep compiling); --fast and --filter build
# the test project, which brings in every project its tests need.
if [ "$fast" = 1 ] || [ "$has_filter" = 1 ]; then
  dotnet build tests/Tallyburst.Tests/Tallyburst.Tests.csproj -c Release -nologo -v quiet
else
  dotnet build Tallyburst.slnx -c Release -nologo -v quiet
fi

project=tests/Tallyburst.Tests/Tallyburst.Tests.csproj
run_tests() {
  dotnet test "$project" -c Release --no-build -nologo --logger "console;verbosity=normal" "$@"
}

# The Xvfb servers of this run: each takes a free display number itself (-displayfd, so parallel runs never race
# for one). Each line of the pid file is "pid start-time": the exit trap stops a server only while that pid is still
# the process we started, since pids come round again within minutes on a busy machine.
xvfb_pidfile=$(mktemp)
launch_display() {
  local dir="$1"
  # -noreset: the server stays as it is when a test's window closes instead of regenerating under the next one.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$dir/display" >"$dir/xvfb.log" 2>&1 &
  local pid=$!
  echo "$pid $(started_at "$pid")" >>"$xvfb_pidfile"
  echo "$pid" >"$dir/xvfb.pid"
}
started_at() { awk '{ print $22 }' "/proc/$1/stat" 2>/dev/null || true; }
# Waits for a launched server's display number and prints it as ":N"; fails if the server died or never answered.
await_display() {
  local dir="$1" d="" pid
  pid=$(cat "$dir/xvfb.pid")
  for _ in $(seq 1 600); do
    d=$(tr -dc '0-9' <"$dir/display" 2>/dev/null || true)
    [ -n "$d" ] && { echo ":$d"; return 0; }
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.05
  done
  return 1
}
# Says whether a shard's server is still up and what it logged: the first thing to know when window tests lose it.
display_report() {
  local dir="$1" pid start
  [ -f "$dir/xvfb.pid" ] || return 0
  pid=$(cat "$dir/xvfb.pid")
  start=$(awk -v p="$pid" '$1 == p { print $2 }' "$xvfb_pidfile")
  if [ -n "$start" ] && [ "$(started_at "$pid")" = "$start" ]; then
    echo "   its Xvfb (pid $pid, display :$(tr -dc '0-9' <"$dir/display")) is still running"
  else
    echo "   its Xvfb (pid $pid, display :$(tr -dc '0-9' <"$dir/display" 2>/dev/null)) is gone; its log:"
    tail -n 20 "$dir/xvfb.log" | sed 's/^/     /'
  fi
}
work=""
# The shards' scratch folders go with the run; their logs stay for reading.
cleanup() {
  local p start
  while read -r p start; do
    [ -n "$start" ] && [ "$(started_at "$p")" = "$start" ] && kill "$p" 2>/dev/null || true
  done <"$xvfb_pidfile"
  rm -f "$xvfb_pidfile"
  if [ -n "$work" ]; then rm -rf "$work"/*/tmp 2>/dev/null || true; fi
}
trap cleanup EXIT
# Stopped from outside: still run the cleanup, so no server outlives the run.
trap 'exit 130' INT
trap 'exit 143' TERM

# An explicit filter is one plain run (a developer picking tests), under a display of its own when none is set.
if [ "$has_filter" = 1 ]; then
  if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    scratch=$(mktemp -d)
    launch_display "$scratch"
    if DISPLAY=$(await_display "$scratch"); then export DISPLAY; else
      echo "Xvfb did not start; its log:" >&2; cat "$scratch/xvfb.log" >&2; exit 1
    fi
  fi
  run_tests "${args[@]}"
  exit $?
fi

category=""
[ "$fast" = 1 ] && category="Category!=Window&Category!=Slow"

work=$(mktemp -d "${TMPDIR:-/tmp}/tallyburst-test-run.XXXXXX")
list_args=(--list-tests)
[ -n "$category" ] && list_args+=(--filter "$category")
dotnet test "$project" -c Release --no-build -nologo "${list_args[@]}" >"$work/list.txt"
# "    Namespace.Class.Method(args)" -> Namespace.Class
grep '^    ' "$work/list.txt" | sed -e 's/^    //' -e 's/(.*$//' >"$work/tests.txt"
sed -e 's/\.[^.]*$//' "$work/tests.txt" | sort | uniq -c | awk '{print $2 "\t" $1}' >"$work/classes.tsv"

# Classes that run in a shard of their own: the native build publishes into the game's obj folder, and the longest
# classes would otherwise hold up a general shard.
alone=(Tallyburst.Tests.Whole.NativeBuildTests Tallyburst.Tests.Whole.PlayThroughWindowTests Tallyburst.Tests.Whole.WholeKillTests Tallyburst.Tests.Whole.GrantKillTests)

cores=$(nproc 2>/dev/null || echo 4)
shards=${TEST_SHARDS:-$(( cores / 2 ))}
[ "$shards" -lt 2 ] && shards=2
[ "$shards" -gt 8 ] && shards=8

# Greedy balance by the seconds each class took when last measured (tests/test-durations.tsv, written by
# scripts/test-durations.sh from a full run's results: all its tests, then its fast ones), else 1 s.
awk -F'\t' -v n="$shards" -v alone="${alone[*]}" -v fast="$fast" '
  FNR == NR { secs[$1] = (fast == 1 && $3 != "") ? $3 : $2; next }
  {
    cls = $1; t = (cls in secs) ? secs[cls] : 1
    split(alone, a, " "); solo = 0
    for (i in a) if (a[i] == cls) solo = 1
    if (solo) { print "solo-" cls "\t" cls; next }
    order[++k] = cls; w[cls] = t
  }
  END {
    # longest first onto the least loaded shard
    for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) if (w[order[j]] > w[order[i]]) { x = order[i]; order[i] = order[j]; order[j] = x }
    for (s = 1; s <= n; s++) load[s] = 0
    for (i = 1; i <= k; i++) {
      best = 1; for (s = 2; s <= n; s++) if (load[s] < load[best]) best = s
      load[best] += w[order[i]]; print "shard-" best "\t" order[i]
    }
  }' tests/test-durations.tsv "$work/classes.tsv" >"$work/assignment.tsv"

names=$(cut -f1 "$work/assignment.tsv" | sort -u)
with_xvfb=0
[ "$fast" = 0 ] && command -v Xvfb >/dev/null 2>&1 && with_xvfb=1
# Every shard's server starts at once; each shard starts once its own display answers.
for name in $names; do
  mkdir -p "$work/$name/tmp" "$work/$name/xdg"
  [ "$with_xvfb" = 1 ] && launch_display "$work/$name"
done
pids=()
shard_names=()
for name in $names; do
  filter=$(awk -F'\t' -v s="$name" '$1 == s { printf "%sFullyQualifiedName~%s.", (n++ ? "|" : ""), $2 }' "$work/assignment.tsv")
  [ -n "$category" ] && filter="($category)&($filter)"
  display="${DISPLAY:-}"
  if [ "$with_xvfb" = 1 ] && ! display=$(await_display "$work/$name"); then
    # Without its display every window test of the shard would skip: a run that looks green and tried nothing.
    echo "$name: its Xvfb did not start; its log:" >&2
    cat "$work/$name/xvfb.log" >&2
    exit 1
  fi
  (
    export TMPDIR="$work/$name/tmp"
    # The per-user data folder points into the shard: a test that reached the player's folder shows up below.
    export XDG_DATA_HOME="$work/$name/xdg"
    if [ -n "$display" ]; then export DISPLAY="$display"; else unset DISPLAY; fi
    run_tests --filter "$filter" --logger "trx;LogFileName=$work/$name/results.trx" "${args[@]+"${args[@]}"}" >"$work/$name/log.txt" 2>&1
  ) &
  pids+=($!)
  shard_names+=("$name")
done

failed=0
ran=0
for i in "${!pids[@]}"; do
  name=${shard_names[$i]}
  if wait "${pids[$i]}"; then status=passed; else status=FAILED; failed=1; fi
  log="$work/$name/log.txt"
  total=$(grep -E '^Total tests: ' "$log" | tail -n 1 | tr -dc '0-9')
  ran=$(( ran + ${total:-0} ))
  summary=$(grep -E '^\s+(Passed|Failed|Skipped): ' "$log" | tr -s ' ' | tr '\n' ' ')
  echo "== $name: $status, ${total:-0} tests ($summary) log: $log"
  if [ "$status" = FAILED ]; then
    grep -E '^\s+Failed |^\s+Error Message:|^\s+at |^\s+Assert' "$log" | head -n 60 || tail -n 40 "$log"
    display_report "$work/$name"
  fi
done

for name in $names; do
  # Only the game's own folder counts: the SDK keeps its NuGet caches there when a test publishes.
  if [ -e "$work/$name/xdg/Tallyburst" ]; then
    echo "$name made the game's per-user data folder (here $work/$name/xdg/Tallyburst): a test reached the player's folder." >&2
    ls -la "$work/$name/xdg/Tallyburst" >&2
    failed=1
  fi
done

# Every listed test ran in some shard: a class the filters missed would otherwise pass unnoticed.
cat "$work"/*/results.trx 2>/dev/null | grep -o '<UnitTestResult [^>]*' | sed -E 's/.*testName="([^"(]*).*/\1/' | sort -u >"$work/ran.txt"
missing=$(sort -u "$work/tests.txt" | comm -23 - "$work/ran.txt")
if [ -n "$missing" ]; then
  echo "These listed tests ran in no shard (a class was left out of every filter):" >&2
  echo "$missing" | head -n 20 >&2
  failed=1
fi
# With a display for every shard, a window test that skipped for want of a window did not run: the server went
# away or refused it. That is a failed run, not a green one.
if [ "$with_xvfb" = 1 ]; then
  no_window=$(cat "$work"/*/results.trx 2>/dev/null | awk '
    /<UnitTestResult / { name = $0; sub(/.*testName="/, "", name); sub(/".*/, "", name); skipped = /outcome="NotExecuted"/ }
    skipped && /<Message>/ { m = $0; sub(/.*<Message>/, "", m); sub(/<\/Message>.*/, "", m)
      if (m ~ /[Dd]isplay|[Ww]indow could not/) print "  " name ": " m; skipped = 0 }')
  if [ -n "$no_window" ]; then
    echo "Window tests skipped for want of a window, though every shard had a display:" >&2
    echo "$no_window" | head -n 20 >&2
    failed=1
  fi
fi
if [ "$failed" = 0 ]; then
  echo "All $ran tests passed or skipped as expected, in ${#pids[@]} shards. Logs: $work"
  exit 0
fi
echo "Some shards failed. Logs: $work" >&2
exit 1
