#!/usr/bin/env bash
# Stops the cluster that start-postgres.sh started (HAULROAD_TEST_PG_DIR) and removes its folder.
set -euo pipefail
DIR=${HAULROAD_TEST_PG_DIR:?start-postgres.sh sets HAULROAD_TEST_PG_DIR}
PGBIN=${PGBIN:-$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)}
if [ "$(id -u)" -eq 0 ]; then
  runuser -u postgres -- "$PGBIN/pg_ctl" -D "$DIR/data" -m fast -w stop >&2 || true
else
  "$PGBIN/pg_ctl" -D "$DIR/data" -m fast -w stop >&2 || true
fi
rm -rf "$DIR"
