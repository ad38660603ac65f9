#!/usr/bin/env bash
# Mutation testing of the core library's rules and the games server's record merge (Stryker.NET,
# the repository's local tool). It takes several minutes, so CI does not run it. Each project's
# mutants, tests and files are in its stryker-config.json; the HTML reports land in
# tests/<project>/StrykerOutput/<date>/reports/.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_CLI_UI_LANGUAGE=en

dotnet tool restore >/dev/null
status=0
for project in tests/Kolvika.Tests tests/Kolvika.Server.Tests; do
    echo "== $project"
    (cd "$project" && dotnet stryker "$@") || status=$?
done
exit "$status"
