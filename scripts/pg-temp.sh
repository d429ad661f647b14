#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the server's tests and benchmarks: sourced, `pg_temp_start` installs
# PostgreSQL with apt-get when it is missing, initialises a cluster in a temp folder, starts it on a free
# loopback port as the postgres user and exports TAVRO_TEST_POSTGRES; `pg_temp_stop` stops it and removes
# the folder. When PostgreSQL cannot be installed it says so loudly and leaves the variable unset.

pg_temp_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

pg_temp_as() {
  # initdb and postgres refuse to run as root.
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_temp_start() {
  local bin
  bin=$(pg_temp_bin)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "Installing: postgresql"
    local sudo_cmd=""
    [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
    $sudo_cmd apt-get update -qq >/dev/null 2>&1
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends postgresql >/dev/null 2>&1
    bin=$(pg_temp_bin)
  fi
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "**************************************************************************"
    echo "*** PostgreSQL could not be installed: its server tests will be SKIPPED ***"
    echo "**************************************************************************"
    return 0
  fi
  if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
    useradd --system --home-dir /var/lib/postgresql --shell /bin/bash postgres
  fi
  PG_TEMP_DIR=$(mktemp -d /tmp/tavro-pg.XXXXXX)
  [ "$(id -u)" -eq 0 ] && chown postgres "$PG_TEMP_DIR"
  if ! pg_temp_as "$bin/initdb" -D "$PG_TEMP_DIR/data" -U postgres --auth=trust -E UTF8 --locale=C >"$PG_TEMP_DIR/initdb.log" 2>&1; then
    echo "*** PostgreSQL initdb failed ($PG_TEMP_DIR/initdb.log): its server tests will be SKIPPED ***"
    return 0
  fi
  local port tries=0
  while [ $tries -lt 20 ]; do
    port=$((20000 + RANDOM % 40000))
    if pg_temp_as "$bin/pg_ctl" -D "$PG_TEMP_DIR/data" -l "$PG_TEMP_DIR/server.log" -w -t 60 \
        -o "-p $port -k $PG_TEMP_DIR -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=256MB" start >/dev/null 2>&1; then
      export TAVRO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Maximum Pool Size=200"
      PG_TEMP_BIN=$bin
      echo "PostgreSQL test cluster on 127.0.0.1:$port ($PG_TEMP_DIR)"
      return 0
    fi
    tries=$((tries + 1))
  done
  echo "*** PostgreSQL would not start ($PG_TEMP_DIR/server.log): its server tests will be SKIPPED ***"
}

pg_temp_stop() {
  if [ -n "${PG_TEMP_DIR:-}" ] && [ -d "$PG_TEMP_DIR/data" ]; then
    pg_temp_as "$PG_TEMP_BIN/pg_ctl" -D "$PG_TEMP_DIR/data" -m fast -w stop >/dev/null 2>&1
    rm -rf "$PG_TEMP_DIR"
  fi
  unset TAVRO_TEST_POSTGRES PG_TEMP_DIR
}
