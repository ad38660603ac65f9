#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on loopback for the server's tests and load bench.
#   postgres.sh start DIR [--fast]   creates and starts it in DIR; prints its connection string
#   postgres.sh stop DIR             stops it and removes DIR
# initdb refuses to run as root, so as root the cluster belongs to the "postgres" user.
# --fast turns off flushing to disk: for tests, whose data is thrown away.
set -euo pipefail

action="${1:?start or stop}"
dir="${2:?a folder}"
fast="${3:-}"

bindir=""
if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then
    bindir="$(pg_config --bindir)"
else
    bindir="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
fi
[ -x "$bindir/initdb" ] || { echo "postgres.sh: initdb not found (install the postgresql package)" >&2; exit 1; }

as_owner=()
if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    as_owner=(runuser -u postgres --)
fi

case "$action" in
start)
    mkdir -p "$dir"
    [ "$(id -u)" -eq 0 ] && chown postgres "$dir"
    chmod 700 "$dir"
    password="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
    printf '%s\n' "$password" > "$dir/pwfile"
    [ "$(id -u)" -eq 0 ] && chown postgres "$dir/pwfile"
    "${as_owner[@]}" "$bindir/initdb" -D "$dir/data" -U kolvika --pwfile="$dir/pwfile" --auth=scram-sha-256 \
        --encoding=UTF8 --locale=C >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/pwfile"
    options="-c listen_addresses=127.0.0.1 -c unix_socket_directories=$dir -c max_connections=300"
    [ "$fast" = "--fast" ] && options="$options -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
    for attempt in 1 2 3 4 5 6 7 8; do
        port=$(( 20000 + RANDOM % 30000 ))
        if "${as_owner[@]}" "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
            -o "$options -c port=$port" start >/dev/null 2>&1; then
            echo "Host=127.0.0.1;Port=$port;Username=kolvika;Password=$password;Database=postgres"
            exit 0
        fi
    done
    cat "$dir/server.log" >&2
    exit 1
    ;;
stop)
    if [ -d "$dir/data" ]; then
        "${as_owner[@]}" "$bindir/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$dir"
    ;;
*)
    echo "postgres.sh: start or stop" >&2
    exit 2
    ;;
esac
