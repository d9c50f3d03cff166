# PostgreSQL for the database back-end tests: a throwaway cluster on a loopback port, owned by the postgres user.
need_packages="$need_packages postgresql"

postgres_port=55432
postgres_dir=""

postgres_bin() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do
    [ -x "$dir/initdb" ] && { echo "$dir"; return 0; }
  done
  return 1
}

start_postgres() {
  local bin
  if ! bin=$(postgres_bin); then
    echo "postgres: no PostgreSQL binaries; the tests that need it are skipped"
    return 0
  fi
  postgres_dir=$(mktemp -d /tmp/korvel-postgres.XXXXXX)
  chown postgres "$postgres_dir"
  (cd /tmp && su postgres -s /bin/sh -c "'$bin/initdb' -D '$postgres_dir/data' -A trust -U postgres -E UTF8 >'$postgres_dir/initdb.log' 2>&1 &&
    '$bin/pg_ctl' -D '$postgres_dir/data' -l '$postgres_dir/server.log' -w -t 60 \
      -o \"-p $postgres_port -k $postgres_dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200\" start >/dev/null &&
    '$bin/psql' -h 127.0.0.1 -p $postgres_port -U postgres -qc 'CREATE DATABASE korvel_test' >/dev/null") || {
    echo "postgres: the cluster did not start:"; cat "$postgres_dir"/*.log 2>/dev/null | tail -20; return 1; }
  export KORVEL_TEST_POSTGRES="Host=127.0.0.1;Port=$postgres_port;Username=postgres;Database=korvel_test;Timeout=30"
}

stop_postgres() {
  local bin
  [ -n "$postgres_dir" ] || return 0
  bin=$(postgres_bin) && (cd /tmp && su postgres -s /bin/sh -c "'$bin/pg_ctl' -D '$postgres_dir/data' -m fast -w stop" >/dev/null 2>&1)
  rm -rf "$postgres_dir"
}
