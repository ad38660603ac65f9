#!/usr/bin/env bash
# The games server's load run on both engines: builds it, starts a throwaway PostgreSQL cluster on
# loopback (flushing to disk as a real one does), runs the bench, and removes the cluster again.
# Options go to the bench: --players N --seconds N --engine sqlite|postgres|both --processes N
# (server processes on the one PostgreSQL database) --board-players N (the large board's size)
# --rate-seconds N (each GET-rate run) --measure load,board,rate,burst (which figures; all by default).
# Each figure is one JSON line on standard output: {"measure": ..., "engine": ..., ...}.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."

dotnet build -c Release bench/Kolvika.ServerBench >/dev/null
cluster_root="$(mktemp -d)"
chmod 755 "$cluster_root"
trap 'tests/Kolvika.Server.Tests/postgres.sh stop "$cluster_root/cluster"; rm -rf "$cluster_root"' EXIT
KOLVIKA_BENCH_POSTGRES="$(tests/Kolvika.Server.Tests/postgres.sh start "$cluster_root/cluster")"
export KOLVIKA_BENCH_POSTGRES
dotnet bench/Kolvika.ServerBench/bin/Release/net10.0/Kolvika.ServerBench.dll "$@"
