# Coverage-guided fuzzing of every reader of outside bytes (tests/Fuzz): a short run of each target after the
# tests. A crash or a hang fails the run and is replayed so the log shows what escaped. Long campaigns: README.md.
need_packages="$need_packages afl++"

after_fuzz() {
  local seconds=${FUZZ_SECONDS:-40} jobs=${FUZZ_JOBS:-5}
  export PATH="$PATH:$HOME/.dotnet/tools"
  if ! command -v sharpfuzz >/dev/null 2>&1; then
    dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0 >/dev/null
  fi
  if ! command -v afl-fuzz >/dev/null 2>&1; then
    echo "fuzz: afl-fuzz is not installed (Debian package afl++)" >&2
    return 1
  fi

  local work
  work=$(mktemp -d)
  FUZZ_WORK=$work tests/Fuzz/fuzz.sh campaign "$seconds" "$jobs" | tee "$work/stats.txt"
  local failed=0 dir target
  for dir in "$work"/findings/*/default; do
    target=$(basename "$(dirname "$dir")")
    if [ -z "$(ls "$dir/crashes" "$dir/hangs" 2>/dev/null | grep '^id')" ]; then
      continue
    fi
    failed=1
    echo "fuzz: $target: inputs that crash or hang are in $dir" >&2
    ls "$dir"/crashes/id* >/dev/null 2>&1 && FUZZ_WORK=$work tests/Fuzz/fuzz.sh replay "$target" "$dir"/crashes/id* | tail -20 >&2
  done
  # Every target must have run: a harness that cannot start shows as a missing line.
  [ "$(grep -c '^[a-z]' "$work/stats.txt")" -gt "$(FUZZ_WORK=$work dotnet "$work/plain/Fuzz.dll" list | wc -l)" ] || { echo "fuzz: a target did not run" >&2; failed=1; }
  rm -rf "$work"
  return "$failed"
}
