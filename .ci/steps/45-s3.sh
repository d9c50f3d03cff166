# A local S3-compatible server (s3rver, from npm) for the object-storage tests: a throwaway folder on a loopback port.
# Debian ships npm apart from nodejs; a nodejs that already brings npm needs nothing more.
need_packages="$need_packages nodejs"
command -v npm >/dev/null 2>&1 || need_packages="$need_packages npm"

s3_port=59000
s3_bucket=korvel-test
s3_dir=""
s3_pid=""

start_s3() {
  if ! command -v npm >/dev/null 2>&1; then
    echo "s3: no npm; the object-storage tests on S3 are skipped"
    return 0
  fi
  (cd tools/s3server && npm ci --no-audit --no-fund --loglevel=error >/dev/null) || { echo "s3: npm ci failed"; return 1; }
  s3_dir=$(mktemp -d /tmp/korvel-s3.XXXXXX)
  node tools/s3server/serve.js "$s3_port" "$s3_dir/objects" "$s3_bucket" >"$s3_dir/server.log" 2>&1 &
  s3_pid=$!
  local i
  for i in $(seq 1 100); do
    grep -q '^listening' "$s3_dir/server.log" 2>/dev/null && break
    kill -0 "$s3_pid" 2>/dev/null || { echo "s3: the server did not start:"; cat "$s3_dir/server.log"; return 1; }
    sleep 0.1
  done
  export KORVEL_TEST_S3="http://127.0.0.1:$s3_port/$s3_bucket"
}

stop_s3() {
  if [ -n "$s3_pid" ]; then
    kill "$s3_pid" 2>/dev/null || true
    wait "$s3_pid" 2>/dev/null || true
  fi
  [ -n "$s3_dir" ] && rm -rf "$s3_dir"
  return 0
}
