#!/usr/bin/env bash
# Sourced by scripts/test.sh: starts a throwaway PostgreSQL server for the server's storage contract
# tests when PostgreSQL is installed (scripts/setup.sh installs it), and stops it when the tests end.
# Loopback only, trust authentication, data in a temporary folder that is removed afterwards.
# Sets BRINEHOLD_TEST_POSTGRES; without PostgreSQL the tests say why they were skipped.

postgres_start() {
  local bin pg_ctl port run_as=()
  pg_ctl=$(command -v pg_ctl || ls /usr/lib/postgresql/*/bin/pg_ctl 2>/dev/null | sort -V | tail -1)
  [ -n "$pg_ctl" ] || { echo "PostgreSQL not installed: its contract tests are skipped."; return 0; }
  bin=$(dirname "$pg_ctl")
  BRINEHOLD_PG_DIR=$(mktemp -d /tmp/brinehold-pg.XXXXXX)
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || { echo "No postgres user to run PostgreSQL as: its contract tests are skipped."; return 0; }
    chown postgres "$BRINEHOLD_PG_DIR"
    run_as=(runuser -u postgres --)
  fi
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
  if ! "${run_as[@]}" "$bin/initdb" -D "$BRINEHOLD_PG_DIR/data" -U postgres --auth=trust -E UTF8 >"$BRINEHOLD_PG_DIR/initdb.log" 2>&1; then
    echo "PostgreSQL initdb failed (see $BRINEHOLD_PG_DIR/initdb.log): its contract tests are skipped."; return 0
  fi
  if ! "${run_as[@]}" "$bin/pg_ctl" -D "$BRINEHOLD_PG_DIR/data" -l "$BRINEHOLD_PG_DIR/server.log" -w \
       -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$BRINEHOLD_PG_DIR -c fsync=off" start >/dev/null; then
    echo "PostgreSQL did not start (see $BRINEHOLD_PG_DIR/server.log): its contract tests are skipped."; return 0
  fi
  BRINEHOLD_PG_CTL=("${run_as[@]}" "$bin/pg_ctl")
  export BRINEHOLD_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true"
  echo "PostgreSQL for the storage tests on 127.0.0.1:$port"
}

postgres_stop() {
  [ -n "${BRINEHOLD_PG_DIR:-}" ] || return 0
  if [ -n "${BRINEHOLD_TEST_POSTGRES:-}" ]; then "${BRINEHOLD_PG_CTL[@]}" -D "$BRINEHOLD_PG_DIR/data" -m immediate stop >/dev/null 2>&1 || true; fi
  rm -rf "$BRINEHOLD_PG_DIR"
}
