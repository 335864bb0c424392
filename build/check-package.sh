#!/usr/bin/env bash
# Checks what build/package.sh RID made, as a player and a server would meet it: unpacks the two
# archives into a fresh folder and runs them with the machine's .NET hidden (where a mount
# namespace can be had): the version, a short headless ride, install and uninstall into a
# throw-away data folder, the window under Xvfb when it is there, and the leaderboard service
# answering on the loopback. Linux RIDs only.
set -euo pipefail
cd "$(dirname "$0")/.."

rid="${1:?Usage: build/check-package.sh RID}"
version="$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)"
work="$(mktemp -d)"
server=""
cleanup() {
    if [ -n "$server" ]; then kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

tar -C "$work" -xzf "dist/kelvo-chase-$version-$rid.tar.gz"
tar -C "$work" -xzf "dist/kelvo-chase-leaderboard-$version-$rid.tar.gz"
game="$work/kelvo-chase-$version-$rid"
board="$work/kelvo-chase-leaderboard-$version-$rid"
for f in KelvoChase libraylib.so data/catalogue.json icons/kelvo-chase-256.png kelvo-chase.desktop libcoreclr.so; do
    [ -e "$game/$f" ] || { echo "missing from the game's folder: $f" >&2; exit 1; }
done

# Runs a command with the installed .NET out of sight, so only what the folder carries is used.
dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"
without_dotnet() {
    if unshare -m true 2>/dev/null; then
        unshare -m sh -c 'mount -t tmpfs none "$0" && exec env -u DOTNET_ROOT PATH=/usr/bin:/bin "$@"' "$dotnet_home" "$@"
    else
        env -u DOTNET_ROOT PATH=/usr/bin:/bin "$@"
    fi
}

# The same, become the command itself: run in the background, $! is then the command's own
# process, which the clean-up can stop (a plain call leaves it running after the check).
exec_without_dotnet() {
    if unshare -m true 2>/dev/null; then
        exec unshare -m sh -c 'mount -t tmpfs none "$0" && exec env -u DOTNET_ROOT PATH=/usr/bin:/bin "$@"' "$dotnet_home" "$@"
    else
        exec env -u DOTNET_ROOT PATH=/usr/bin:/bin "$@"
    fi
}
fail() { echo "package check failed: $*" >&2; exit 1; }

said="$(without_dotnet "$game/KelvoChase" --version)"
[ "$said" = "Kelvo Chase $version" ] || fail "--version said '$said'"
echo "--version: $said"

ride="$(without_dotnet "$game/KelvoChase" simulate --seconds 5 --skip-tutorial --data-dir "$work/data" 2>"$work/ride.err")" || { cat "$work/ride.err" >&2; fail "simulate"; }
case "$ride" in *'"secondsMoving":5'*) ;; *) fail "simulate printed '$ride'" ;; esac
head -n 1 "$work/data/kelvo-chase.log" | grep -q "^Kelvo Chase $version on " || fail "the log's first line does not name the version"
echo "simulate: $ride"

xdg="$work/xdg"
XDG_DATA_HOME="$xdg" without_dotnet "$game/KelvoChase" install
grep -qF "Exec=\"$game/KelvoChase\"" "$xdg/applications/kelvo-chase.desktop" || fail "the entry does not start the unpacked program"
[ -f "$xdg/icons/hicolor/256x256/apps/kelvo-chase.png" ] || fail "no icon installed"
XDG_DATA_HOME="$xdg" without_dotnet "$game/KelvoChase" uninstall
[ -z "$(find "$xdg" -type f)" ] || fail "uninstall left $(find "$xdg" -type f)"

if command -v xvfb-run >/dev/null 2>&1; then
    LIBGL_ALWAYS_SOFTWARE=1 without_dotnet xvfb-run -a "$game/KelvoChase" --screenshot "$work/title.png" --frames 20 --data-dir "$work/data" >/dev/null 2>"$work/window.err" \
        || { cat "$work/window.err" >&2; fail "the window"; }
    [ -s "$work/title.png" ] || fail "the window drew no picture"
    echo "window: drew the title screen"
else
    echo "window: not checked (no xvfb-run)"
fi

port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
# Codes as the service wants them: long and not guessable.
write_code="$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"
read_code="$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"
LEADERBOARD_WRITE_CODE="$write_code" LEADERBOARD_READ_CODE="$read_code" \
    exec_without_dotnet "$board/KelvoChase.Leaderboard" --urls "http://127.0.0.1:$port" --db "sqlite:$work/board.db" >"$work/board.log" 2>&1 &
server=$!
for _ in $(seq 1 100); do
    curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
    kill -0 "$server" 2>/dev/null || { cat "$work/board.log" >&2; fail "the leaderboard service stopped"; }
    sleep 0.1
done
[ "$(curl -fs "http://127.0.0.1:$port/$write_code/add/Checker/1234")" = "OK" ] || { cat "$work/board.log" >&2; fail "the leaderboard took no score"; }
curl -fs "http://127.0.0.1:$port/$read_code/pipe/10" | grep -q "^Checker|1234|" || fail "the leaderboard lost the score"
echo "leaderboard: took and listed a score"

# The simulated run's replay, re-played by the packaged service with the packaged game's code.
replay="$(printf '%s' "$ride" | python3 -c 'import json, sys; print(json.load(sys.stdin)["replay"])')"
[ -s "$replay" ] || fail "simulate kept no replay"
answer="$(curl -fs --data-binary "@$replay" -H 'Content-Type: application/octet-stream' "http://127.0.0.1:$port/$write_code/run/VARKO")" \
    || { cat "$work/board.log" >&2; fail "the leaderboard did not re-play the run"; }
case "$answer" in "OK "*) ;; *) fail "the leaderboard answered '$answer' to the run" ;; esac
curl -fs "http://127.0.0.1:$port/$read_code/json/10" | grep -q '"verified":true' || fail "the re-played run is not marked verified"
echo "leaderboard: re-played a run and entered it verified ($answer)"
echo "package check passed: $rid $version"
