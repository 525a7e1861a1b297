# A throwaway PostgreSQL cluster of the Debian package, for the server's second store. Sourced.
#   cinder_postgres_start [durable]  initdb into a temporary folder, start it listening only on a
#                                    socket in that folder, export CINDER_TEST_POSTGRES (a connection
#                                    string); without "durable" the cluster skips syncing to the disk
#                                    (tests), with it it keeps PostgreSQL's defaults (benchmarks).
#   cinder_postgres_stop             stop it and remove the folder.
# The cluster runs as an unprivileged user when run as root (PostgreSQL refuses to run as root).

cinder_postgres_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

cinder_postgres_start() {
  local bin user="" run=() extra=(-c fsync=off -c synchronous_commit=off -c full_page_writes=off)
  bin="$(cinder_postgres_bin)"
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "cinder: PostgreSQL is not installed (the package postgresql)" >&2
    return 1
  fi
  [ "${1:-}" = durable ] && extra=()
  CINDER_POSTGRES_DIR="$(mktemp -d "${TMPDIR:-/tmp}/cinder-pg.XXXXXX")"
  if [ "$(id -u)" -eq 0 ]; then
    if id postgres >/dev/null 2>&1; then user=postgres; else user=nobody; fi
    chown "$user" "$CINDER_POSTGRES_DIR"
    run=(runuser -u "$user" --)
  fi
  if ! "${run[@]}" "$bin/initdb" -D "$CINDER_POSTGRES_DIR/data" -U cinder --auth=trust -E UTF8 --no-locale \
      >"$CINDER_POSTGRES_DIR/initdb.log" 2>&1; then
    cat "$CINDER_POSTGRES_DIR/initdb.log" >&2
    return 1
  fi
  if ! "${run[@]}" "$bin/pg_ctl" -D "$CINDER_POSTGRES_DIR/data" -l "$CINDER_POSTGRES_DIR/server.log" -w -t 60 \
      -o "-c listen_addresses='' -k $CINDER_POSTGRES_DIR -c max_connections=800 ${extra[*]}" start >/dev/null; then
    cat "$CINDER_POSTGRES_DIR/server.log" >&2
    return 1
  fi
  CINDER_POSTGRES_RUN="${run[*]}"
  export CINDER_TEST_POSTGRES="Host=$CINDER_POSTGRES_DIR;Username=cinder;Database=postgres;Maximum Pool Size=100"
}

cinder_postgres_stop() {
  [ -n "${CINDER_POSTGRES_DIR:-}" ] || return 0
  # shellcheck disable=SC2086
  $CINDER_POSTGRES_RUN "$(cinder_postgres_bin)/pg_ctl" -D "$CINDER_POSTGRES_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$CINDER_POSTGRES_DIR"
  CINDER_POSTGRES_DIR=""
}
