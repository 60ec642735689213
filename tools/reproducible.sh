#!/usr/bin/env bash
# tools/reproducible.sh [--plant] [RID...]
#
# Publishes this commit from two fresh clones in different folders (RIDs: linux-x64 win-x64 by
# default) and checks that every archive, downloads and symbols alike, has the same bytes; on a
# difference it names the files inside that differ, and exits 1. --plant lets the second clone
# stamp its archives with the time of the build instead of the commit's, which must fail.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
plant=false
[ "${1:-}" = "--plant" ] && { plant=true; shift; }
rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64)

# A test build unless a time server is named (the publish refuses to build without one).
export SPLITFIRE_TIME_SERVER="${SPLITFIRE_TIME_SERVER:-local}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
commit="$(git -C "$root" rev-parse HEAD)"
git clone -q "$root" "$work/a" && git -C "$work/a" checkout -q "$commit"
git clone -q "$root" "$work/second-clone-elsewhere" && git -C "$work/second-clone-elsewhere" checkout -q "$commit"

for clone in "$work/a" "$work/second-clone-elsewhere"; do
    for rid in "${rids[@]}"; do
        if [ "$plant" = true ] && [ "$clone" != "$work/a" ]; then
            (cd "$clone" && SOURCE_DATE_EPOCH="$(date +%s)" bash tools/publish.sh "$rid" >"$clone/publish-$rid.log" 2>&1)
        else
            (cd "$clone" && bash tools/publish.sh "$rid" >"$clone/publish-$rid.log" 2>&1)
        fi || { echo "reproducible: publishing $rid failed:" >&2; tail -20 "$clone/publish-$rid.log" >&2; exit 2; }
    done
done

status=0
for archive in "$work/a/artifacts/"splitfire-*; do
    [ -f "$archive" ] || continue
    name="$(basename "$archive")"
    other="$work/second-clone-elsewhere/artifacts/$name"
    if cmp -s "$archive" "$other"; then
        echo "reproducible: $name: same bytes ($(sha256sum "$archive" | cut -c1-16)…)"
        continue
    fi
    status=1
    echo "reproducible: $name differs; the files inside that differ:" >&2
    mkdir -p "$work/x1/$name" "$work/x2/$name"
    case "$name" in
        *.tar.gz) tar -C "$work/x1/$name" -xzf "$archive"; tar -C "$work/x2/$name" -xzf "$other" ;;
        *.zip) unzip -q "$archive" -d "$work/x1/$name"; unzip -q "$other" -d "$work/x2/$name" ;;
    esac
    diff -rq "$work/x1/$name" "$work/x2/$name" | sed 's/^/  /' >&2 || true
done
[ "$status" -eq 0 ] && echo "reproducible: ${rids[*]} published twice at $commit give the same bytes"
exit "$status"
