#!/usr/bin/env bash
# Builds the instrumented fuzz harness, writes the seed corpora, and runs targets under afl-fuzz.
#   tests/Fuzz/fuzz.sh build                    build, instrument, write seeds (once per change of the code)
#   tests/Fuzz/fuzz.sh run TARGET [SECONDS]     fuzz one target (until stopped when no SECONDS)
#   tests/Fuzz/fuzz.sh replay TARGET FILE...    run inputs once, outside afl-fuzz, and print what escaped
#   tests/Fuzz/fuzz.sh campaign SECONDS JOBS [TARGET[:SECONDS]...]   every target (or those named) for SECONDS
#                                               (or its own), JOBS at a time; the first named start first
#   tests/Fuzz/fuzz.sh stats                    per target: executions, corpus, crashes and hangs saved
# Work goes to $FUZZ_WORK (default artifacts/fuzz in the repository): build/ (instrumented), plain/, seeds/TARGET,
# findings/TARGET (AFL++'s queue, crashes and hangs).
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
work=${FUZZ_WORK:-$repo/artifacts/fuzz}
build=$work/build
export PATH="$PATH:$HOME/.dotnet/tools"

# Our assemblies are instrumented, so coverage of the readers' own branches guides the fuzzer, and so is the
# MPEG decoder the MP3 reader hands the bytes to.
instrumented="Engine.dll Engine.Desktop.dll Korvel.Framework.Core.dll Korvel.Framework.Engine.dll Game.dll NLayer.dll"

# Instrumented code runs only under afl-fuzz, so seeds and replays use a plain copy of the same build.
build() {
  rm -rf "$build" "$work/plain" "$work/seeds"
  dotnet publish "$repo/tests/Fuzz/Fuzz.csproj" -c Release -o "$work/plain" -v q -nologo >/dev/null
  cp -r "$work/plain" "$build"
  for dll in $instrumented; do
    sharpfuzz "$build/$dll" >/dev/null
  done
  dotnet "$work/plain/Fuzz.dll" seeds "$repo" "$work/seeds"
}

run() {
  local target=$1 seconds=${2:-}
  [ -f "$build/Fuzz.dll" ] || build
  mkdir -p "$work/findings"
  # The heap limit makes memory growth past 512 MiB an OutOfMemoryException, which is a crash to afl-fuzz.
  DOTNET_GCHeapHardLimit=0x20000000 \
  AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_NO_UI=1 \
  AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FAST_CAL=1 \
    afl-fuzz -i "$work/seeds/$target" -o "$work/findings/$target" -t 5000 ${seconds:+-V "$seconds"} \
    -- dotnet "$build/Fuzz.dll" "$target"
}

replay() {
  local target=$1
  shift
  [ -f "$build/Fuzz.dll" ] || build
  DOTNET_GCHeapHardLimit=0x20000000 dotnet "$work/plain/Fuzz.dll" "$target" --replay "$@"
}

campaign() {
  local seconds=$1 jobs=$2
  shift 2
  [ -f "$build/Fuzz.dll" ] || build
  local targets=("$@")
  [ ${#targets[@]} -gt 0 ] || mapfile -t targets < <(dotnet "$work/plain/Fuzz.dll" list)
  mkdir -p "$work/logs"
  local spec
  for spec in "${targets[@]}"; do
    [[ $spec == *:* ]] && echo "${spec%%:*} ${spec#*:}" || echo "$spec $seconds"
  done | xargs -P "$jobs" -L 1 sh -c "'$0' run \$0 \$1 >'$work/logs/\$0.log' 2>&1 || true"
  stats
}

stats() {
  printf '%-14s %12s %8s %8s %6s\n' target executions corpus crashes hangs
  for dir in "$work"/findings/*/default; do
    [ -f "$dir/fuzzer_stats" ] || continue
    awk -v t="$(basename "$(dirname "$dir")")" -F' *: *' '
      { v[$1] = $2 }
      END { printf "%-14s %12s %8s %8s %6s\n", t, v["execs_done"], v["corpus_count"], v["saved_crashes"], v["saved_hangs"] }' "$dir/fuzzer_stats"
  done
}

case "${1:-}" in
  build) build ;;
  run) shift; run "$@" ;;
  replay) shift; replay "$@" ;;
  campaign) shift; campaign "$@" ;;
  stats) stats ;;
  *) sed -n 2,10p "$0"; exit 2 ;;
esac
