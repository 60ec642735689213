#!/usr/bin/env bash
# tools/publish.sh RID [--native-aot]
#
# Builds the download for one platform into artifacts/: an archive holding the executable, the
# native raylib and SQLite libraries it loads, the game's font (fonts/), LICENSE.txt and the
# players' README.txt, and nothing else.
#
#   linux-x64   Native AOT executable; also splitfire.desktop, the AppStream metainfo and the
#               icon; artifacts/splitfire-VERSION-linux-x64.tar.gz
#   win-x64     self-contained single file with ReadyToRun, trimmed; a windowed program with the
#               icon; artifacts/splitfire-VERSION-win-x64.zip
#   osx-arm64   the same inside Splitfire.app; artifacts/splitfire-VERSION-osx-arm64.zip
#
# Native AOT links with the target system's own tools, so it is built on that system:
#   Windows: the .NET 10 SDK, Visual Studio 2022 or its Build Tools with the "Desktop development
#            with C++" workload (the MSVC linker and the Windows SDK), and Git for Windows; in Git
#            Bash, `bash tools/publish.sh win-x64 --native-aot` (the zip is made by PowerShell
#            when there is no zip command).
#   macOS:   the .NET 10 SDK and Xcode's command-line tools (xcode-select --install); then
#            `bash tools/publish.sh osx-arm64 --native-aot`.
#
# VERSION is the release tag on this commit (v1.2.3 gives 1.2.3), else the Version property of
# Directory.Build.props. Build settings (time server, store pages, advert units) pass through
# as environment variables: SPLITFIRE_TIME_SERVER, SPLITFIRE_STORE_IPHONE, SPLITFIRE_STORE_ANDROID.
#
# SPLITFIRE_TIME_SERVER is required: a release names the time server that measures offline
# earnings (https://time.example.com). SPLITFIRE_TIME_SERVER=local makes a test build instead,
# whose game hosts its own server, so that its offline time follows the player's clock (it says so
# in its log and in the settings panel); a build without the variable is refused.
set -euo pipefail

usage() { echo "usage: tools/publish.sh linux-x64|win-x64|osx-arm64 [--native-aot]" >&2; exit 2; }
[ $# -ge 1 ] || usage
rid="$1"
aot=false
[ "${2:-}" = "--native-aot" ] && aot=true
case "$rid" in
    linux-x64) aot=true ;;
    win-x64|osx-arm64) ;;
    *) usage ;;
esac

case "${SPLITFIRE_TIME_SERVER-}" in
    local) time_server="" ;;
    *[[:space:]\;\"\']*)
        echo "publish: SPLITFIRE_TIME_SERVER='$SPLITFIRE_TIME_SERVER' holds spaces, quotes or ';', which no address needs" >&2
        exit 2 ;;
    http://?*|https://?*) time_server="$SPLITFIRE_TIME_SERVER" ;;
    "")
        echo "publish: SPLITFIRE_TIME_SERVER is not set: a release names its time server (SPLITFIRE_TIME_SERVER=https://...), or SPLITFIRE_TIME_SERVER=local makes a test build whose offline time follows the player's clock" >&2
        exit 2 ;;
    *)
        echo "publish: SPLITFIRE_TIME_SERVER='$SPLITFIRE_TIME_SERVER' is neither an http(s) address nor 'local'" >&2
        exit 2 ;;
esac

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="$(bash tools/release-version.sh)"
name="splitfire-$version-$rid"
work="$root/artifacts/work/$rid"
rm -rf "$work"
mkdir -p "$work/publish" "$work/icons" "$work/stage/$name"
stage="$work/stage/$name"

echo "publish: $name (native AOT: $aot; time server: ${time_server:-none, a test build})"
dotnet run --project tools/Splitfire.IconMaker -c Release -- "$work/icons" >/dev/null

props=(-c Release -r "$rid" -o "$work/publish" -p:Version="$version" -p:SplitfireNoticeList="$work/notices.txt")
props+=(-p:TimeServerBaseAddress="$time_server")
[ -n "${SPLITFIRE_STORE_IPHONE+x}" ] && props+=(-p:StorePageIPhone="$SPLITFIRE_STORE_IPHONE")
[ -n "${SPLITFIRE_STORE_ANDROID+x}" ] && props+=(-p:StorePageAndroid="$SPLITFIRE_STORE_ANDROID")
if [ "$aot" = true ]; then
    props+=(-p:SplitfireNativeAot=true)
else
    props+=(-p:SplitfireSingleFile=true)
fi
case "$rid" in
    win-*) props+=(-p:SplitfireWindowed=true -p:SplitfireIcon="$work/icons/splitfire.ico") ;;
esac
dotnet publish src/Splitfire.Desktop "${props[@]}" >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }

# Exactly what the player needs, from the publish folder (which also holds debug symbols and
# the time server project's own launcher files).
case "$rid" in
    linux-*) exe=splitfire; libs=(libraylib.so libe_sqlite3.so) ;;
    win-*) exe=splitfire.exe; libs=(raylib.dll e_sqlite3.dll) ;;
    osx-*) exe=splitfire; libs=(libraylib.dylib libe_sqlite3.dylib) ;;
esac
fill() {
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u +%Y-%m-%d)/g" "$1" >"$2"
}
case "$rid" in
    osx-*)
        app="$stage/Splitfire.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        install -m 755 "$work/publish/$exe" "$app/MacOS/$exe"
        for l in "${libs[@]}"; do install -m 644 "$work/publish/$l" "$app/MacOS/$l"; done
        fill tools/package/Info.plist "$app/Info.plist"
        cp "$work/icons/splitfire.icns" "$app/Resources/splitfire.icns"
        install -d "$app/Resources/fonts"
        install -m 644 "$work/publish/fonts/"*.ttf "$app/Resources/fonts/"
        # On a Mac the whole bundle gets the ad-hoc signature Apple silicon asks for (elsewhere
        # only the executable is signed, by the SDK).
        if command -v codesign >/dev/null; then codesign --force --deep --sign - "$stage/Splitfire.app"; fi
        ;;
    *)
        install -m 755 "$work/publish/$exe" "$stage/$exe"
        for l in "${libs[@]}"; do install -m 644 "$work/publish/$l" "$stage/$l"; done
        install -d "$stage/fonts"
        install -m 644 "$work/publish/fonts/"*.ttf "$stage/fonts/"
        ;;
esac
fill tools/package/README.txt "$stage/README.txt"
# The licence file: the game's own, the third-party components with their licences, then the
# third-party notices of the .NET packs this build compiled in (each text once).
cp tools/package/LICENSE.txt "$stage/LICENSE.txt"
seen=()
while IFS= read -r notice; do
    notice="${notice%$'\r'}"
    [ -f "$notice" ] || continue
    for s in ${seen[@]+"${seen[@]}"}; do cmp -s "$s" "$notice" && continue 2; done
    seen+=("$notice")
    n="${notice//\\//}"
    pack="$(basename "$(dirname "$(dirname "$n")")") $(basename "$(dirname "$n")")"
    printf '\n\nThird-party notices of %s\n%s\n\n' "$pack" "$(printf '=%.0s' $(seq 1 $((26 + ${#pack}))))" >>"$stage/LICENSE.txt"
    cat "$notice" >>"$stage/LICENSE.txt"
done <"$work/notices.txt"
[ "${#seen[@]}" -gt 0 ] || { echo "publish: no .NET third-party notices found for the licence file" >&2; exit 1; }
case "$rid" in
    linux-*)
        cp tools/package/splitfire.desktop "$stage/splitfire.desktop"
        fill tools/package/io.github.splitfire.Splitfire.metainfo.xml "$stage/io.github.splitfire.Splitfire.metainfo.xml"
        cp "$work/icons/icon-256.png" "$stage/splitfire.png"
        ;;
esac

mkdir -p artifacts
case "$rid" in
    linux-*)
        archive="artifacts/$name.tar.gz"
        rm -f "$archive"
        tar -C "$work/stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
        ;;
    *)
        archive="artifacts/$name.zip"
        rm -f "$archive"
        if command -v zip >/dev/null; then
            (cd "$work/stage" && zip -qr -X "$root/$archive" "$name")
        elif command -v powershell.exe >/dev/null; then
            # Git Bash on Windows has no zip: PowerShell's own archiver makes it.
            powershell.exe -NoProfile -Command "Compress-Archive -Path '$(cygpath -w "$work/stage/$name")' -DestinationPath '$(cygpath -w "$root/$archive")'"
        else
            echo "publish: neither zip nor PowerShell is here to make $archive" >&2
            exit 1
        fi
        ;;
esac
echo "publish: $archive ($(du -k "$archive" | cut -f1) KiB)"
