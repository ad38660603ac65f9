#!/usr/bin/env bash
# Draws the README's pictures again from a made-up record of forty tests on a fixed clock, in a
# real window (under a virtual display when there is none), and puts the ones the README shows in docs/.
#   docs/screenshots/make.sh            the README's pictures
#   docs/screenshots/make.sh --all DIR  every page in both languages into DIR, to look at
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
run=(dotnet run --project docs/screenshots -c Release --)
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a "${run[@]}")
if [ "${1:-}" = "--all" ]; then
    "${run[@]}" "${2:?a folder for the pictures}"
    exit
fi
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
"${run[@]}" "$out"
for page in home result history detail-summary progress leaderboard; do
    for language in id en; do cp "$out/$page-$language.png" "docs/$page-$language.png"; done
done
