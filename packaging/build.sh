#!/usr/bin/env bash
# Builds Kolvika's packages into dist/ from whatever the tree holds:
#   kolvika_VERSION_amd64.deb, kolvika-server_VERSION_amd64.deb and a linux-x64 .tar.gz of each,
#   kolvika_VERSION_win-x64.zip, kolvika_VERSION_osx-arm64.zip and kolvika_VERSION_osx-x64.zip.
# Every program is self-contained: the machines that run them need no .NET.
#
# Usage: packaging/build.sh [--linux-only]
#   --linux-only   build only the Linux packages (what CI checks)
#
# Needs the .NET SDK (packages come from NuGet), dpkg-deb, rsvg-convert, tar, gzip and, for the
# Windows and macOS archives, zip.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
here="$root/packaging"
cd "$root"

linux_only=""
for arg in "$@"; do
    case "$arg" in
        --linux-only) linux_only=1 ;;
        -h | --help) sed -n '2,/^set /{/^#/s/^# \{0,1\}//p}' "${BASH_SOURCE[0]}"; exit 0 ;;
        *) echo "build.sh: unknown option '$arg' (see --help)" >&2; exit 2 ;;
    esac
done

need=(dotnet dpkg-deb rsvg-convert tar gzip)
[ -n "$linux_only" ] || need+=(zip)
for tool in "${need[@]}"; do
    command -v "$tool" >/dev/null 2>&1 || { echo "build.sh: $tool is missing" >&2; exit 1; }
done

# The one version, from Directory.Build.props.
version="$(sed -n 's|.*<Version>\([^<]*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)"
if ! [[ "$version" =~ ^[0-9][0-9A-Za-z.+~]*$ ]]; then
    echo "build.sh: Directory.Build.props holds no usable <Version> ('$version')" >&2
    exit 1
fi
# Dates and file times of the packages: the last commit's, so that a rebuild of one tree gives the same files.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
release_date="$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
umask 022
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dist="$root/dist"
mkdir -p "$dist"
rm -f "$dist"/kolvika*_"$version"_*

# Fills in the version and date of a template.
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" "$1"; }

# publish PROJECT RID OUT [MSBUILD OPTIONS...]: a self-contained build, each in its own
# intermediate folder so that it never meets the developer's build of the tree.
publish() {
    local project="$1" rid="$2" out="$3"
    shift 3
    echo "build.sh: publishing $project for $rid"
    dotnet publish "src/$project" -c Release -r "$rid" --self-contained -v quiet -nologo \
        --artifacts-path "$work/build/$project-$rid" -o "$out" "$@" </dev/null
    rm -f "$out"/*.pdb "$out"/*.dbg
}

# The desktop program: trimmed where that is safe (see trim.targets) and compiled ahead of time,
# so that its window opens fast. The trim analysis runs once, in the trimmer, with the scoped
# exceptions of trim-suppressions.xml, instead of a second time in every project's compile.
desktop_options=(-p:PublishTrimmed=true -p:EnableTrimAnalyzer=false -p:PublishReadyToRun=true
    "-p:CustomAfterMicrosoftCommonTargets=$here/trim.targets")

icons="$work/icons"
mkdir -p "$icons"
for size in 16 24 32 48 64 128 256 512 1024; do
    rsvg-convert -w "$size" -h "$size" "$here/icon/kolvika.svg" -o "$icons/$size.png"
done

# Normal modes for a tree that is packed as root: directories and programs 755, the rest 644.
modes() {
    find "$1" -type d -exec chmod 755 {} +
    find "$1" -type f -exec chmod 644 {} +
    local f
    for f in "${@:2}"; do chmod 755 "$f"; done
}

# tarball TREE NAME: NAME.tar.gz in dist/ holding TREE as folder NAME, owned by root, dated by the commit.
tarball() {
    tar -C "$(dirname "$1")" --transform "s|^$(basename "$1")|$2|" --owner=0 --group=0 --numeric-owner \
        --mtime="@$SOURCE_DATE_EPOCH" --sort=name -cf - "$(basename "$1")" | gzip -9n >"$dist/$2.tar.gz"
}

# deb TREE: the package from TREE (with its DEBIAN folder), named as Debian names it.
deb() {
    local name
    name="$(sed -n 's/^Package: //p' "$1/DEBIAN/control")"
    dpkg-deb --root-owner-group -Zxz --build "$1" "$dist/${name}_${version}_amd64.deb" >/dev/null
}

installed_size() { du -sk --exclude=DEBIAN "$1" | cut -f1; }

# ---- Linux: the program ----
id=app.kolvika.Kolvika
prefix="$work/kolvika/usr"
publish Kolvika.Desktop linux-x64 "$prefix/lib/kolvika" "${desktop_options[@]}"
mv "$prefix/lib/kolvika/Kolvika.Desktop" "$prefix/lib/kolvika/kolvika"
# Loaded only for LTTng tracing, and linked against a library most machines lack.
rm -f "$prefix/lib/kolvika/libcoreclrtraceptprovider.so"
mkdir -p "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/man/man1" \
    "$prefix/share/doc/kolvika" "$prefix/share/icons/hicolor/scalable/apps"
ln -s ../lib/kolvika/kolvika "$prefix/bin/kolvika"
cp "$here/linux/$id.desktop" "$prefix/share/applications/"
fill "$here/linux/$id.metainfo.xml" >"$prefix/share/metainfo/$id.metainfo.xml"
fill "$here/linux/kolvika.1" | gzip -9n >"$prefix/share/man/man1/kolvika.1.gz"
cp "$here/linux/copyright" "$prefix/share/doc/kolvika/copyright"
for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$prefix/share/icons/hicolor/${size}x${size}/apps"
    cp "$icons/$size.png" "$prefix/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
cp "$here/icon/kolvika.svg" "$prefix/share/icons/hicolor/scalable/apps/$id.svg"
modes "$prefix" "$prefix/lib/kolvika/kolvika" "$prefix/lib/kolvika/createdump"

mkdir -p "$work/kolvika/DEBIAN"
cat >"$work/kolvika/DEBIAN/control" <<EOF
Package: kolvika
Version: $version
Architecture: amd64
Maintainer: The Kolvika developers <hello@kolvika.app>
Installed-Size: $(installed_size "$work/kolvika")
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libssl3 | libssl3t64, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libfontconfig1
Recommends: libgl1-mesa-dri, fontconfig, fonts-dejavu-core
Suggests: libasound2 | libasound2t64 | libpulse0
Section: education
Priority: optional
Homepage: https://kolvika.app
Description: practise the Pauli and Kraepelin work tests
 Kolvika shows a long column of digits: add each two neighbours and type the
 last digit of the sum, as fast and as accurately as you can. Each run is scored
 for speed, accuracy, constancy and endurance and kept in a history. In
 Indonesian and English; it connects to nothing unless you name a games server.
 .
 The program carries its own .NET runtime.
EOF
deb "$work/kolvika"
tarball "$prefix" "kolvika_${version}_linux-x64"

# ---- Linux: the games server ----
server="$work/kolvika-server"
sprefix="$server/usr"
publish Kolvika.Server linux-x64 "$sprefix/lib/kolvika-server"
mv "$sprefix/lib/kolvika-server/Kolvika.Server" "$sprefix/lib/kolvika-server/kolvika-server"
rm -f "$sprefix/lib/kolvika-server/libcoreclrtraceptprovider.so"
mkdir -p "$sprefix/bin" "$sprefix/lib/systemd/system" "$sprefix/share/doc/kolvika-server" "$server/etc/kolvika-server"
ln -s ../lib/kolvika-server/kolvika-server "$sprefix/bin/kolvika-server"
cp "$here/server/kolvika-server.service" "$sprefix/lib/systemd/system/"
cp "$here/linux/copyright" "$sprefix/share/doc/kolvika-server/copyright"
cp "$here/server/kolvika-server.env" "$server/etc/kolvika-server/"
modes "$server" "$sprefix/lib/kolvika-server/kolvika-server" "$sprefix/lib/kolvika-server/createdump"
# Only root until the package's own user exists; postinst gives the group its read access.
chmod 640 "$server/etc/kolvika-server/kolvika-server.env"

mkdir -p "$server/DEBIAN"
cp "$here/server/postinst" "$here/server/prerm" "$here/server/postrm" "$server/DEBIAN/"
chmod 755 "$server/DEBIAN/postinst" "$server/DEBIAN/prerm" "$server/DEBIAN/postrm"
echo /etc/kolvika-server/kolvika-server.env >"$server/DEBIAN/conffiles"
cat >"$server/DEBIAN/control" <<EOF
Package: kolvika-server
Version: $version
Architecture: amd64
Maintainer: The Kolvika developers <hello@kolvika.app>
Installed-Size: $(installed_size "$server")
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libssl3 | libssl3t64, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, libfontconfig1, adduser
Suggests: postgresql
Section: games
Priority: optional
Homepage: https://kolvika.app
Description: games server for Kolvika
 Accounts, the six leaderboards and the cloud copies of the players' records of
 Kolvika, over HTTP, on SQLite or PostgreSQL. Runs as a systemd service under its
 own user, with its data in /var/lib/kolvika-server, listening on this computer
 only unless told otherwise.
 .
 The server carries its own .NET runtime.
EOF
deb "$server"
# Other distributions: the same files, with the unit and the settings as examples beside the documents.
cp "$here/server/kolvika-server.service" "$here/server/kolvika-server.env" "$sprefix/share/doc/kolvika-server/"
chmod 644 "$sprefix/share/doc/kolvika-server/"*
tarball "$sprefix" "kolvika-server_${version}_linux-x64"

if [ -n "$linux_only" ]; then
    ls -l "$dist"
    exit 0
fi

# ---- Windows ----
win="$work/win/Kolvika"
publish Kolvika.Desktop win-x64 "$win" "${desktop_options[@]}"
mv "$win/Kolvika.Desktop.exe" "$win/Kolvika.exe"
cp "$root/LICENSE" "$win/LICENSE.txt"
(cd "$work/win" && find Kolvika -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} + && zip -qrX9 "$dist/kolvika_${version}_win-x64.zip" Kolvika)

# ---- macOS ----
# An .icns is a list of PNGs, each under a four-letter type with its length (big-endian).
icns() {
    local out="$1" body="$work/icns-body" type size
    : >"$body"
    for pair in icp4:16 icp5:32 ic11:32 icp6:64 ic12:64 ic07:128 ic13:256 ic08:256 ic14:512 ic09:512 ic10:1024; do
        type="${pair%%:*}" size="${pair##*:}"
        printf '%s' "$type" >>"$body"
        be32 $(($(stat -c %s "$icons/$size.png") + 8)) >>"$body"
        cat "$icons/$size.png" >>"$body"
    done
    { printf icns; be32 $(($(stat -c %s "$body") + 8)); cat "$body"; } >"$out"
}
be32() { printf "$(printf '\\%03o\\%03o\\%03o\\%03o' $(($1 >> 24 & 255)) $(($1 >> 16 & 255)) $(($1 >> 8 & 255)) $(($1 & 255)))"; }

for rid in osx-arm64 osx-x64; do
    app="$work/$rid/Kolvika.app"
    publish Kolvika.Desktop "$rid" "$app/Contents/MacOS" "${desktop_options[@]}"
    mv "$app/Contents/MacOS/Kolvika.Desktop" "$app/Contents/MacOS/Kolvika"
    mkdir -p "$app/Contents/Resources"
    fill "$here/macos/Info.plist" >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    icns "$app/Contents/Resources/Kolvika.icns"
    modes "$app" "$app/Contents/MacOS/Kolvika" "$app/Contents/MacOS/createdump"
    (cd "$work/$rid" && find Kolvika.app -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} + && zip -qrXy9 "$dist/kolvika_${version}_${rid}.zip" Kolvika.app)
done

ls -l "$dist"
