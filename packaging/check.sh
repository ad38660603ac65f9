#!/usr/bin/env bash
# Installs the Linux packages on this machine and checks them as a user and an operator meet them,
# then removes them again:
#   - each package holds the files it must (before and after installing);
#   - with no .NET SDK on the machine (hidden from the program, not only off the PATH), the
#     installed kolvika prints its version, takes a screenshot under a virtual display (which
#     makes the user's data folder), exports that fresh folder, and plays through every page and
#     a test (drive.sh);
#   - the desktop entry and the AppStream file pass their validators;
#   - the installed server starts as its own user, as its unit starts it, and answers /health;
#   - removing the packages leaves the user's data folder and the server's data alone.
# Exits non-zero at the first failure, naming it.
#
# Usage: packaging/check.sh [PROGRAM.deb SERVER.deb]   (default: dist/*_VERSION_amd64.deb)
# Needs root, apt-get (for the packages' dependencies), xvfb-run, xdotool, curl,
# desktop-file-validate and appstreamcli.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
here="$root/packaging"
version="$(sed -n 's|.*<Version>\([^<]*\)</Version>.*|\1|p' "$root/Directory.Build.props" | head -n 1)"
program_deb="$(realpath "${1:-$root/dist/kolvika_${version}_amd64.deb}")"
server_deb="$(realpath "${2:-$root/dist/kolvika-server_${version}_amd64.deb}")"

step() { echo "check.sh: $*"; }
fail() {
    echo "check.sh: FAILED: $*" >&2
    exit 1
}

[ "$(id -u)" -eq 0 ] || fail "run as root: it installs and removes packages"
for f in "$program_deb" "$server_deb"; do [ -f "$f" ] || fail "no package $f (run packaging/build.sh)"; done
for tool in dpkg apt-get xvfb-run xdotool curl desktop-file-validate appstreamcli setpriv flock; do
    command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing"
done

# Two checks at once on one machine would install over each other.
exec 9>/run/lock/kolvika-package-check.lock
flock -w 900 9 || fail "another package check kept the lock for 15 minutes"

user=kolvika-server
unit=/usr/lib/systemd/system/kolvika-server.service
var_existed=""
[ -e /var/lib/kolvika-server ] && var_existed=1
user_existed=""
getent passwd "$user" >/dev/null && user_existed=1

work="$(mktemp -d)"
chmod 755 "$work"
server_pid=""
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
    # Leave the machine as it was: the packages purged, and what this check made removed.
    dpkg -P kolvika kolvika-server >/dev/null 2>&1 || true
    [ -n "$var_existed" ] || rm -rf /var/lib/kolvika-server
    if [ -z "$user_existed" ] && getent passwd "$user" >/dev/null; then
        userdel "$user" 2>/dev/null || true
        groupdel "$user" 2>/dev/null || true
    fi
    rm -rf "$work"
}
trap cleanup EXIT

id=app.kolvika.Kolvika
program_files=(
    /usr/bin/kolvika
    /usr/lib/kolvika/kolvika
    /usr/lib/kolvika/Kolvika.Desktop.dll
    /usr/lib/kolvika/libraylib.so
    /usr/lib/kolvika/libcoreclr.so
    /usr/share/applications/$id.desktop
    /usr/share/metainfo/$id.metainfo.xml
    /usr/share/man/man1/kolvika.1.gz
    /usr/share/doc/kolvika/copyright
    /usr/share/icons/hicolor/scalable/apps/$id.svg
)
for size in 16 24 32 48 64 128 256 512; do program_files+=("/usr/share/icons/hicolor/${size}x${size}/apps/$id.png"); done
server_files=(
    /usr/bin/kolvika-server
    /usr/lib/kolvika-server/kolvika-server
    /usr/lib/kolvika-server/Kolvika.Server.dll
    /usr/lib/kolvika-server/libcoreclr.so
    "$unit"
    /etc/kolvika-server/kolvika-server.env
    /usr/share/doc/kolvika-server/copyright
)

# contains DEB FILE...: each file is in the package.
contains() {
    local deb="$1" listing f
    shift
    listing="$(dpkg-deb -c "$deb" | awk '{ sub(/^\./, "", $6); print $6 }')"
    for f in "$@"; do
        grep -qxF "$f" <<<"$listing" || fail "$(basename "$deb") lacks $f"
    done
}
step "contents of $(basename "$program_deb") and $(basename "$server_deb")"
contains "$program_deb" "${program_files[@]}"
contains "$server_deb" "${server_files[@]}"
[ "$(dpkg-deb -f "$program_deb" Version)" = "$version" ] || fail "the program's package is not version $version"
[ "$(dpkg-deb -f "$server_deb" Version)" = "$version" ] || fail "the server's package is not version $version"

step "installing both with dpkg -i (and apt-get -f install for their dependencies)"
dpkg -P kolvika kolvika-server >/dev/null 2>&1 || true
export DEBIAN_FRONTEND=noninteractive
if ! dpkg -i "$program_deb" "$server_deb" >"$work/dpkg.log" 2>&1; then
    apt-get -f install -y -qq -o DPkg::Lock::Timeout=300 </dev/null >>"$work/dpkg.log" 2>&1 \
        || { cat "$work/dpkg.log" >&2; fail "the packages' dependencies could not be installed"; }
fi
for p in kolvika kolvika-server; do
    [ "$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null)" = "install ok installed" ] \
        || { cat "$work/dpkg.log" >&2; fail "$p is not installed after dpkg -i"; }
done
for f in "${program_files[@]}" "${server_files[@]}"; do [ -e "$f" ] || fail "$f is missing after installing"; done
[ -x /usr/bin/kolvika ] && [ -x /usr/bin/kolvika-server ] || fail "/usr/bin/kolvika or /usr/bin/kolvika-server cannot be run"

# Runs a command with a clean environment and, where the system allows private mounts, with every
# .NET installation of this machine hidden under an empty folder, as on a machine without .NET.
sdk_dirs=()
if command -v dotnet >/dev/null 2>&1; then sdk_dirs+=("$(dirname "$(readlink -f "$(command -v dotnet)")")"); fi
for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet /root/.dotnet /etc/dotnet; do
    [ -d "$d" ] && [[ " ${sdk_dirs[*]} " != *" $d "* ]] && sdk_dirs+=("$d")
done
clean_env=(env -i PATH=/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin HOME="$work/home" LANG=C.UTF-8 TMPDIR=/tmp)
mkdir -p "$work/home"
private_mounts=""
unshare -m true 2>/dev/null && private_mounts=1
nosdk() {
    if [ -n "$private_mounts" ]; then
        unshare -m -- bash -c 'for d in "${@:2:$1}"; do mount -t tmpfs -o ro,size=64k none "$d"; done; shift $(($1 + 1)); exec "$@"' \
            nosdk "${#sdk_dirs[@]}" "${sdk_dirs[@]}" "${clean_env[@]}" "$@"
    else
        "${clean_env[@]}" "$@"
    fi
}
if [ -n "$private_mounts" ]; then
    step "without .NET: ${sdk_dirs[*]:-(none found)} hidden, a clean environment"
    nosdk bash -c '! command -v dotnet >/dev/null 2>&1' || fail "dotnet is still on the PATH"
else
    step "without .NET on the PATH (no private mounts here, so .NET is only off the PATH)"
fi

step "kolvika --version"
out="$(nosdk kolvika --version 2>&1)" || fail "kolvika --version failed without .NET: $out"
[ "$out" = "Kolvika $version" ] || fail "kolvika --version printed '$out', not 'Kolvika $version'"

step "kolvika --screenshot under a virtual display, on the user's usual data folder"
screen=(-s "-screen 0 480x800x24 -nolisten tcp")
nosdk xvfb-run -a "${screen[@]}" kolvika --screenshot "$work/home.png" >"$work/shot.log" 2>&1 \
    || { cat "$work/shot.log" >&2; fail "kolvika --screenshot failed without .NET"; }
[ -s "$work/home.png" ] && [ "$(head -c 8 "$work/home.png" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] \
    || fail "kolvika --screenshot wrote no PNG"
data="$work/home/.local/share/Kolvika"
[ -f "$data/playerInfo.dat" ] || fail "the program made no record in the user's data folder $data"

step "kolvika export of the fresh data folder"
out="$(nosdk kolvika export 2>&1)" || fail "kolvika export failed without .NET: $out"
[ "$(tr -d '[:space:]' <<<"$out")" = "[]" ] || fail "kolvika export of a fresh data folder printed '$out'"
out="$(nosdk kolvika export --format csv 2>&1)" || fail "kolvika export --format csv failed without .NET: $out"

step "every page and a test, driven with xdotool"
nosdk xvfb-run -a "${screen[@]}" env KOLVIKA=/usr/bin/kolvika "$here/drive.sh" >"$work/drive.log" 2>&1 \
    || { cat "$work/drive.log" >&2; fail "the installed program did not open every page or play a test"; }
out="$(nosdk kolvika export 2>&1)" || fail "kolvika export failed after the test: $out"
grep -q '"totalQuestion"' <<<"$out" || fail "the test played is not in the export"

step "desktop-file-validate and appstreamcli validate"
desktop-file-validate "/usr/share/applications/$id.desktop" || fail "the desktop entry is not valid"
appstreamcli validate --no-net "/usr/share/metainfo/$id.metainfo.xml" >"$work/appstream.log" 2>&1 \
    || { cat "$work/appstream.log" >&2; fail "the AppStream file is not valid"; }
grep -q "version=\"$version\"" "/usr/share/metainfo/$id.metainfo.xml" || fail "the AppStream file does not name version $version"

step "the server's user, data folder and settings file"
getent passwd "$user" >/dev/null || fail "installing did not create the system user $user"
[ "$(id -u "$user")" -lt 1000 ] || fail "$user is not a system user"
[ "$(stat -c %U /var/lib/kolvika-server 2>/dev/null)" = "$user" ] || fail "/var/lib/kolvika-server is missing or not owned by $user"
settings=/etc/kolvika-server/kolvika-server.env
[ "$(stat -c '%U:%G %a' "$settings")" = "root:$user 640" ] \
    || fail "$settings is $(stat -c '%U:%G %a' "$settings"), not root:$user 640 (root and the server's user only)"
if command -v systemd-analyze >/dev/null 2>&1; then
    systemd-analyze verify --man=no "$unit" >"$work/verify.log" 2>&1 || { cat "$work/verify.log" >&2; fail "systemd-analyze verify refuses $unit"; }
fi

step "the server started as its unit starts it, as $user"
# What the unit says: its user and group, working folder, settings file, environment and command.
unit_value() { sed -n "s/^$1=//p" "$unit" | tail -n 1; }
run_user="$(unit_value User)" run_group="$(unit_value Group)"
[ "$run_user" = "$user" ] || fail "the unit runs the server as '$run_user', not $user"
server_env=(HOME="$(getent passwd "$user" | cut -d: -f6)")
while IFS= read -r line; do server_env+=("$line"); done < <(sed -n 's/^Environment=//p' "$unit")
# systemd reads the settings file as root; NAME=VALUE lines, comments and blanks skipped, quotes taken off.
while IFS= read -r line; do
    line="${line#"${line%%[![:space:]]*}"}"
    case "$line" in '' | '#'* | ';'*) continue ;; esac
    value="${line#*=}"
    case "$value" in \"*\" | \'*\') value="${value:1:${#value}-2}" ;; esac
    server_env+=("${line%%=*}=$value")
done <"$(unit_value EnvironmentFile | sed 's/^-//')"
url=http://127.0.0.1:5080
if curl -s -o /dev/null --max-time 2 "$url/"; then
    # Something of another's already answers on the default port of this machine.
    port=$((20000 + RANDOM % 20000))
    url="http://127.0.0.1:$port"
    server_env+=(ASPNETCORE_URLS="$url")
    step "the default port is in use here: the check's server listens on $url"
fi
read -r -a command <<<"$(unit_value ExecStart)"
(cd "$(unit_value WorkingDirectory)" && exec env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin "${server_env[@]}" \
    setpriv --reuid="$run_user" --regid="$run_group" --init-groups -- "${command[@]}") >"$work/server.log" 2>&1 &
server_pid=$!
health=""
for _ in $(seq 1 100); do
    health="$(curl -s --max-time 2 "$url/health" 2>/dev/null)" && [ -n "$health" ] && break
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log" >&2; fail "the server did not start as $user"; }
    sleep 0.2
done
[ "$health" = '{"status":"Healthy"}' ] || { cat "$work/server.log" >&2; fail "/health answered '$health'"; }
server_uid="$(ps -o uid= -p "$server_pid" | tr -d ' ')"
[ "$server_uid" = "$(id -u "$user")" ] || fail "the server runs as uid $server_uid, not as $user"
[ -f /var/lib/kolvika-server/kolvika-server.db ] || fail "the server keeps no database in /var/lib/kolvika-server"
kill -TERM "$server_pid"
wait "$server_pid" || { cat "$work/server.log" >&2; fail "the server did not stop cleanly on SIGTERM"; }
server_pid=""

step "removing both packages"
( cd "$data" && sha256sum playerInfo.dat ) >"$work/record.sum"
db_sum="$(sha256sum </var/lib/kolvika-server/kolvika-server.db)"
dpkg -r kolvika kolvika-server >>"$work/dpkg.log" 2>&1 || { cat "$work/dpkg.log" >&2; fail "dpkg -r failed"; }
[ ! -e /usr/bin/kolvika ] && [ ! -e /usr/lib/kolvika ] && [ ! -e /usr/lib/kolvika-server ] || fail "removing left the programs behind"
( cd "$data" && sha256sum -c --quiet "$work/record.sum" ) || fail "removing the program touched the user's data folder $data"
[ "$(sha256sum </var/lib/kolvika-server/kolvika-server.db)" = "$db_sum" ] || fail "removing the server touched /var/lib/kolvika-server"
dpkg -P kolvika kolvika-server >>"$work/dpkg.log" 2>&1 || { cat "$work/dpkg.log" >&2; fail "dpkg -P failed"; }
[ -f /var/lib/kolvika-server/kolvika-server.db ] || fail "purging the server removed its games database"
[ ! -e "$settings" ] || fail "purging the server left $settings"

step "passed: $(basename "$program_deb") $(du -h "$program_deb" | cut -f1), $(basename "$server_deb") $(du -h "$server_deb" | cut -f1)"
