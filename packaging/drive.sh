#!/usr/bin/env bash
# Drives the installed program through every page and one 1-minute test with xdotool, as a user
# would with the mouse and keyboard, and checks from its own page-visit log that each page opened.
# Run under a virtual display (check.sh does: xvfb-run ... packaging/drive.sh). The data folder is
# the user's usual one ($HOME/.local/share/Kolvika); the window is at its default size, 480 x 800,
# where a window pixel is a canvas unit.
set -euo pipefail

program="${KOLVIKA:-kolvika}"
data="${XDG_DATA_HOME:-$HOME/.local/share}/Kolvika"
log="$data/analytics.jsonl"

fail() {
    echo "drive.sh: FAILED: $*" >&2
    [ -n "${pid:-}" ] && kill "$pid" 2>/dev/null
    exit 1
}

"$program" &
pid=$!
window="$(timeout 30 xdotool search --sync --name '^Kolvika$' | head -n 1)" || fail "the window did not open"
alive() { kill -0 "$pid" 2>/dev/null || fail "the program ended while $1"; }

# Pointer presses a hand's length apart, so that the press and the release land in separate frames.
click() {
    xdotool mousemove --window "$window" --sync "$1" "$2"
    sleep 0.05
    xdotool mousedown 1
    sleep 0.12
    xdotool mouseup 1
}
key() { xdotool key --window "$window" "$@"; }

# Waits (up to SECONDS, 20 unless given) until the page-visit log holds N visits of PAGE, then for
# the page's fade to end.
visits() {
    local n
    n="$(grep -c "\"screen_name\":\"$1\"" "$log" 2>/dev/null)" || true
    echo "${n:-0}"
}
wait_page() {
    local page="$1" count="$2" i
    for i in $(seq 1 $((${3:-20} * 5))); do
        [ "$(visits "$page")" -ge "$count" ] && { sleep 0.8; return 0; }
        alive "waiting for the $page page"
        sleep 0.2
    done
    fail "the $page page did not open"
}
pause() { sleep "${1:-1.2}"; alive "${2:-a panel was open}"; }

wait_page home 1
# The settings panel over the home page.
click 295 730; pause 1.2 "the settings panel was open"
key Escape; pause
# One test: preparation, instructions, the countdown, a minute of answers.
click 240 312; wait_page preparation 1
click 240 750; wait_page game 1
pause 1.2 "the instructions were open"
click 240 666
sleep 4
for _ in $(seq 1 12); do
    key --delay 80 1 2 3 4 5 6 7 8 9 0
    alive "the test ran"
done
# The test ends a minute after its countdown.
wait_page chartEnd 1 90
click 240 724; wait_page proChartEnd 1
key Escape; wait_page chartEnd 2
# Back from a finished test: the after-test invitation, declined, and home.
key Escape; pause 1.5 "the invitation was open"
click 146 474; wait_page home 2
# The leaderboard: its sign-in, continued, and the board with the test on it.
click 185 730; pause 1.2 "the games sign-in was open"
click 330 480; pause 2 "the leaderboard was open"
key Escape; pause
# The history, its progress page and the test again from the list.
click 75 730; wait_page history 1
click 434 42; wait_page progress 1
key Escape; wait_page history 2
click 404 194; wait_page chartHistory 1
# Opened from the history there is no start button: Detail stands left of the centre.
click 164 724; wait_page proChartHistory 1
key Escape; wait_page chartHistory 2
key Escape; wait_page history 3
key Escape; wait_page home 3

# Closing the window as the system would ends the program normally, which saves.
kill -TERM "$pid"
wait "$pid" || fail "the program ended with status $? when its window was closed"
grep -q '"event":"level_complete"' "$log" || fail "the test was not completed"
echo "drive.sh: every page opened and a test was played"
