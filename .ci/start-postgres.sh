#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the server-store tests and prints, on standard output, the
# shell lines that point the tests at it:
#
#   eval "$(bash .ci/start-postgres.sh)"     # exports HAULROAD_TEST_PG and HAULROAD_TEST_PG_DIR
#   ...run the tests...
#   bash .ci/stop-postgres.sh                # optional; the cluster lives in a temp folder
#
# The cluster listens on 127.0.0.1 only (and a socket in its own folder), on a free port, with
# password authentication and a random password made for this run. Needs the Debian package
# `postgresql` (any version with initdb and pg_ctl); runs as root (the server then runs as the
# `postgres` user) or as an ordinary user. Progress goes to standard error.
set -euo pipefail

PGBIN=${PGBIN:-$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)}
if [ -z "$PGBIN" ] || [ ! -x "$PGBIN/initdb" ]; then
  echo "start-postgres: no PostgreSQL server binaries (apt-get install postgresql)" >&2
  exit 1
fi

DIR=$(mktemp -d /tmp/haulroad-pg.XXXXXX)
PORT=${HAULROAD_TEST_PG_PORT:-}
if [ -z "$PORT" ]; then
  for p in $(seq 54329 54429); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then PORT=$p; break; fi
  done
fi
PASSWORD=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
printf '%s\n' "$PASSWORD" > "$DIR/pwfile"

as_server() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}
if [ "$(id -u)" -eq 0 ]; then chown -R postgres: "$DIR"; fi
chmod 700 "$DIR"

as_server "$PGBIN/initdb" -D "$DIR/data" -U haulroad --auth=scram-sha-256 --pwfile="$DIR/pwfile" \
  --encoding=UTF8 --locale=C >"$DIR/initdb.log" 2>&1 || { cat "$DIR/initdb.log" >&2; exit 1; }
rm -f "$DIR/pwfile"
as_server "$PGBIN/pg_ctl" -D "$DIR/data" -l "$DIR/server.log" -w -t 60 \
  -o "-c listen_addresses=127.0.0.1 -c port=$PORT -c unix_socket_directories=$DIR -c fsync=off" start >&2 \
  || { cat "$DIR/server.log" >&2; exit 1; }

echo "start-postgres: server on 127.0.0.1:$PORT, data in $DIR" >&2
echo "export HAULROAD_TEST_PG='Host=127.0.0.1;Port=$PORT;Username=haulroad;Password=$PASSWORD;Database=postgres'"
echo "export HAULROAD_TEST_PG_DIR='$DIR'"
