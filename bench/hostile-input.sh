#!/usr/bin/env bash
# Runs the built game against bad command lines, bad data folders and bad input scripts, and counts
# how each run ended. Every case is a mistake or an attack: the wanted ending is exit code 2 with a
# short message on standard error, no stack trace, no hang. A few cases that must still work (an
# existing dump file, an empty HAULROAD_DATA_DIR...) are marked "ok" and want exit code 0; a file that
# only fails when written at the end (/dev/full) is "fail": any exit code from 1 to 127, one line.
#
#   bench/hostile-input.sh [path/to/Haulroad] [-v]
#
# Without a path the Release build is used (built first if missing). -v prints every case.
set -uo pipefail
cd "$(dirname "$0")/.."

BIN=""
VERBOSE=0
for a in "$@"; do
  case "$a" in
    -v) VERBOSE=1 ;;
    *) BIN="$a" ;;
  esac
done
if [[ -z "$BIN" ]]; then
  BIN=src/Haulroad/bin/Release/net10.0/Haulroad
  [[ -x "$BIN" ]] || dotnet build src/Haulroad -c Release -v q >/dev/null || exit 1
fi
BIN=$(realpath "$BIN")
LIMIT=${HOSTILE_TIMEOUT:-30}

W=$(mktemp -d /tmp/hr-hostile.XXXXXX)
trap 'rm -rf "$W"' EXIT
DATA="$W/data"
mkdir -p "$DATA" "$W/adir"
touch "$W/afile"
mkfifo "$W/fifo"
ln -s /dev/zero "$W/zero-link"
ln -s "$W/fifo" "$W/fifo-link"
ln -s "$W/nowhere" "$W/dangling"
ln -s "$W/loop-b" "$W/loop-a"
ln -s "$W/loop-a" "$W/loop-b"
truncate -s 300M "$W/huge.json"
LONGNAME=$(printf 'a%.0s' {1..300})
LONGPATH="$W"$(for _ in {1..25}; do printf '/%s' "$(printf 'b%.0s' {1..200})"; done)
mkdir -p "$W/platform-file" && touch "$W/platform-file/%platform"

# script NAME CONTENT: writes an input script into the work folder.
script() { printf '%s' "$2" >"$W/$1.json"; }
script empty ''
script text 'hello'
script number '1'
script array '[]'
script null 'null'
script string '"x"'
script noevents '{}'
script events-object '{"events":{}}'
script events-null '{"events":null}'
script event-null '{"events":[null]}'
script event-number '{"events":[1]}'
script event-array '{"events":[[]]}'
script event-empty '{"events":[{}]}'
script key-number '{"events":[{"time":0,"key":"99","down":true}]}'
script key-negative '{"events":[{"time":0,"key":"-1","down":true}]}'
script key-list '{"events":[{"time":0,"key":"W,A","down":true}]}'
script key-blank '{"events":[{"time":0,"key":"","down":true}]}'
script key-none '{"events":[{"time":0,"key":"None","down":true}]}'
script key-json-number '{"events":[{"time":0,"key":5,"down":true}]}'
script button-number '{"events":[{"time":0,"button":"42","down":true}]}'
script axis-number '{"events":[{"time":0,"axis":"99","value":1}]}'
script axis-six '{"events":[{"time":0,"axis":"6","value":1}]}'
script axis-late '{"events":[{"time":0.05,"axis":"99","value":1}]}'
script time-inf '{"events":[{"time":1e999,"key":"W","down":true}]}'
script time-neginf '{"events":[{"time":-1e999,"key":"W","down":true}]}'
script time-nan '{"events":[{"time":"NaN","key":"W","down":true}]}'
script time-negative '{"events":[{"time":-1,"key":"W","down":true}]}'
script time-text '{"events":[{"time":"1","key":"W","down":true}]}'
script time-missing '{"events":[{"key":"W","down":true}]}'
script value-inf '{"events":[{"time":0,"axis":"LeftX","value":1e999}]}'
script value-text '{"events":[{"time":0,"axis":"LeftX","value":"x"}]}'
script x-inf '{"events":[{"time":0,"pointer":0,"x":1e999,"y":5,"down":true}]}'
script pointer-negative '{"events":[{"time":0,"pointer":-1,"x":1,"y":5,"down":true}]}'
script pointer-huge '{"events":[{"time":0,"pointer":1e20,"x":1,"y":5,"down":true}]}'
script pointer-fraction '{"events":[{"time":0,"pointer":1.5,"x":1,"y":5,"down":true}]}'
script down-text '{"events":[{"time":0,"key":"W","down":"yes"}]}'
script down-missing '{"events":[{"time":0,"key":"W"}]}'
script value-missing '{"events":[{"time":0,"axis":"LeftX"}]}'
script xy-missing '{"events":[{"time":0,"pointer":0,"down":true}]}'
script two-kinds '{"events":[{"time":0,"key":"W","button":"A","down":true}]}'
script trailing '{"events":[]} xx'
script deep "$(printf '[%.0s' {1..5000})"
script deep-events "{\"events\":$(printf '[%.0s' {1..5000})"
script long-key "{\"events\":[{\"time\":0,\"key\":\"$(head -c 1000000 /dev/zero | tr '\0' 'k')\",\"down\":true}]}"
script many-pointers "{\"events\":[$(for p in {0..5000}; do printf '{"time":0,"pointer":%d,"x":1,"y":1,"down":true},' "$p"; done){\"time\":1,\"key\":\"W\",\"down\":true}]}"
printf '\xff\xfe\x00{' >"$W/binary.json"
printf '{"events":[{"time":0,"key":"\xc3\x28","down":true}]}' >"$W/bad-utf8.json"
script extremes '{"events":[{"time":0,"pointer":0,"x":3e38,"y":-3e38,"down":true},{"time":0.02,"pointer":2147483647,"x":-3e38,"y":3e38,"down":true},{"time":0.03,"axis":"LeftX","value":3e38},{"time":0.04,"pointer":0,"x":0,"y":0,"down":false},{"time":0.05,"key":"Escape","down":true},{"time":0.06,"key":"W","down":true},{"time":0.06,"key":"W","down":true},{"time":1e300,"key":"W","down":false}]}'
script good '{"events":[{"time":0.02,"key":"W","down":true},{"time":0.05,"key":"W","down":false}]}'
touch "$W/dump-exists.json"

run=0 traces=0 hangs=0 wrong=0 lines=0
WRAP=()
declare -a report

# case EXPECT NAME [ENV=VALUE...] -- ARGS...: one run of the game.
case_() {
  local expect=$1 name=$2
  shift 2
  local envs=()
  while [[ $# -gt 0 && "$1" != "--" ]]; do envs+=("$1"); shift; done
  shift
  run=$((run + 1))
  local out="$W/out" err="$W/err" code
  { (cd "$W" && env -u HAULROAD_DATA_DIR -u HAULROAD_CLOUD HOME="$W/home" XDG_DATA_HOME="$W/home/.local/share" "${envs[@]}" timeout -k 5 "$LIMIT" "${WRAP[@]}" "$BIN" "$@" >"$out" 2>"$err" </dev/null); } 2>/dev/null
  code=$?
  local verdict=ok
  if [[ $code -eq 124 || $code -eq 137 ]]; then hangs=$((hangs + 1)); verdict=HANG
  elif grep -qE 'Unhandled exception|^ +at ' "$err"; then traces=$((traces + 1)); verdict=TRACE
  elif [[ $expect == bad && $code -ne 2 ]] || [[ $expect == ok && $code -ne 0 ]] ||
    [[ $expect == fail && ($code -eq 0 || $code -ge 128) ]]; then wrong=$((wrong + 1)); verdict="EXIT $code"
  # Lines the audio library and raylib print themselves are not the game's message.
  elif [[ $expect != ok && $(grep -cvE '^(Run with --help|ALSA lib |WARNING: |INFO: )' "$err") -gt 1 ]]; then lines=$((lines + 1)); verdict=LINES
  fi
  if [[ $VERBOSE -eq 1 || $verdict != ok ]]; then
    report+=("$(printf '%-6s %-28s exit %-3s %s' "$verdict" "$name" "$code" "$(grep -vE '^(ALSA lib |WARNING: |INFO: )' "$err" | head -n 1 | head -c 160)")")
  fi
}
h=(--headless --frames 5)

# The data folder.
case_ bad data-dir-file -- "${h[@]}" --data-dir "$W/afile"
case_ bad data-dir-empty -- "${h[@]}" --data-dir ""
case_ bad data-dir-blank -- "${h[@]}" --data-dir "  "
case_ bad data-dir-proc -- "${h[@]}" --data-dir /proc/hr-data
case_ bad data-dir-proc-self -- "${h[@]}" --data-dir /proc/self
case_ bad data-dir-under-file -- "${h[@]}" --data-dir "$W/afile/sub"
case_ bad data-dir-long-name -- "${h[@]}" --data-dir "$W/$LONGNAME"
case_ bad data-dir-long-path -- "${h[@]}" --data-dir "$LONGPATH"
case_ bad data-dir-dev-null -- "${h[@]}" --data-dir /dev/null
case_ bad data-dir-fifo -- "${h[@]}" --data-dir "$W/fifo"
case_ bad data-dir-dangling -- "${h[@]}" --data-dir "$W/dangling/x"
case_ bad data-dir-loop -- "${h[@]}" --data-dir "$W/loop-a"
case_ bad data-dir-private-file -- "${h[@]}" --data-dir "$W/platform-file"
case_ bad env-data-dir-file HAULROAD_DATA_DIR="$W/afile" -- "${h[@]}"
case_ bad env-data-dir-proc HAULROAD_DATA_DIR=/proc/hr-data -- "${h[@]}"
case_ ok env-data-dir-empty HAULROAD_DATA_DIR= -- "${h[@]}" --data-dir "$DATA"

# The input script file.
d=(--data-dir "$DATA")
case_ bad script-missing -- "${h[@]}" "${d[@]}" --input-script "$W/none.json"
case_ bad script-empty-name -- "${h[@]}" "${d[@]}" --input-script ""
case_ bad script-folder -- "${h[@]}" "${d[@]}" --input-script "$W/adir"
case_ bad script-fifo -- "${h[@]}" "${d[@]}" --input-script "$W/fifo"
case_ bad script-fifo-link -- "${h[@]}" "${d[@]}" --input-script "$W/fifo-link"
case_ bad script-dev-zero -- "${h[@]}" "${d[@]}" --input-script "$W/zero-link"
case_ bad script-dev-null -- "${h[@]}" "${d[@]}" --input-script /dev/null
case_ bad script-proc-mem -- "${h[@]}" "${d[@]}" --input-script /proc/self/mem
case_ bad script-huge -- "${h[@]}" "${d[@]}" --input-script "$W/huge.json"
case_ bad script-dangling -- "${h[@]}" "${d[@]}" --input-script "$W/dangling"
case_ bad script-loop -- "${h[@]}" "${d[@]}" --input-script "$W/loop-a"
case_ bad script-binary -- "${h[@]}" "${d[@]}" --input-script "$W/binary.json"
case_ bad script-bad-utf8 -- "${h[@]}" "${d[@]}" --input-script "$W/bad-utf8.json"
for s in empty text number array null string noevents events-object events-null event-null event-number \
  event-array event-empty key-number key-negative key-list key-blank key-none key-json-number button-number \
  axis-number axis-six time-inf time-neginf time-nan time-negative time-text time-missing value-inf value-text \
  x-inf pointer-negative pointer-huge pointer-fraction down-text down-missing value-missing xy-missing two-kinds \
  trailing deep deep-events long-key many-pointers; do
  case_ bad "script-$s" -- "${h[@]}" "${d[@]}" --input-script "$W/$s.json"
done
case_ bad script-axis-in-level -- --headless --frames 10 --scene 1 "${d[@]}" --input-script "$W/axis-late.json"
case_ ok script-extremes-in-level -- --headless --frames 30 --scene 1 "${d[@]}" --input-script "$W/extremes.json"
case_ ok script-good -- "${h[@]}" "${d[@]}" --input-script "$W/good.json"

# The state dump.
case_ bad dump-folder -- "${h[@]}" "${d[@]}" --dump-state "$W/adir"
case_ bad dump-proc -- "${h[@]}" "${d[@]}" --dump-state /proc/hr-dump.json
case_ bad dump-under-file -- "${h[@]}" "${d[@]}" --dump-state "$W/afile/dump.json"
case_ bad dump-empty -- "${h[@]}" "${d[@]}" --dump-state ""
case_ bad dump-long-name -- "${h[@]}" "${d[@]}" --dump-state "$W/$LONGNAME.json"
case_ bad dump-long-path -- "${h[@]}" "${d[@]}" --dump-state "$LONGPATH/dump.json"
case_ fail dump-dev-full -- "${h[@]}" "${d[@]}" --dump-state /dev/full
case_ bad dump-slash -- "${h[@]}" "${d[@]}" --dump-state "$W/newdir/"
case_ bad dump-dangling-proc -- "${h[@]}" "${d[@]}" --dump-state /proc/self/hr/dump.json
case_ ok dump-exists -- "${h[@]}" "${d[@]}" --dump-state "$W/dump-exists.json"
case_ ok dump-new-folder -- "${h[@]}" "${d[@]}" --dump-state "$W/made/here/dump.json"

# The data folder's own files and key files, left in any shape by a user or a killed run: the game
# starts and runs (exit 0) or refuses the folder with one line.
# plat NAME EXPECT SETUP...: a fresh data folder, SETUP run in it (with $P its private part), then the menu and the level.
plat() {
  local name=$1 expect=$2
  shift 2
  for scene in 0 1; do
    local f="$W/plat-$name-$scene"
    mkdir -p "$f/%platform"
    (cd "$f" && P="$f/%platform" W="$W" bash -c "$*") || echo "setup of $name failed" >&2
    case_ "$expect" "$name-scene$scene" -- --headless --frames 20 --scene "$scene" --seed 1 --data-dir "$f"
  done
}
plat analytics-fifo ok 'mkfifo "$P/analytics.json"'
plat analytics-fifo-link ok 'ln -s "$W/fifo" "$P/analytics.json"'
plat analytics-dev-zero ok 'ln -s /dev/zero "$P/analytics.json"'
plat analytics-dev-urandom ok 'ln -s /dev/urandom "$P/analytics.json"'
plat analytics-huge ok 'truncate -s 3G "$P/analytics.json"'
plat identity-fifo ok 'mkfifo "$P/player.json"'
plat identity-dev-zero ok 'ln -s /dev/zero "$P/player.json"'
plat probe-fifo ok 'mkfifo "$P/write-check-0123456789abcdef.tmp"'
plat probe-folder bad 'mkdir "$P/write-check-0123456789abcdef.tmp"'
plat log-fifo ok 'mkfifo "$P/haulroad.log" "$P/haulroad.3.log"'
plat log-folder ok 'mkdir "$P/haulroad.log"'
plat log-dev-full ok 'ln -s /dev/full "$P/haulroad.log"'
plat lock-fifo ok 'mkfifo "$P/writer-0123456789abcdef.lock"'
plat journal-fifo ok 'mkfifo "$P/journal-0123456789abcdef-1"'
plat journal-dev-zero ok 'ln -s /dev/zero "$P/journal-0123456789abcdef-1"'
plat journal-escape ok 'echo 5 >"%tmp-0123456789abcdef.1"; printf "haulroad save journal 1\n%%tmp-0123456789abcdef.1\t../escaped\nend\n" >"$P/journal-0123456789abcdef-1"'
plat temp-fifo ok 'mkfifo "%tmp-0123456789abcdef.1" "$P/%tmp-0123456789abcdef.2"'
plat key-sparse-3g ok 'truncate -s 3G money terrdataa selectedcar'
plat key-fifo ok 'mkfifo money terrdataa bindings levelseed'
for f in "$W"/plat-journal-escape-*; do [[ -e "$f/../escaped" ]] && echo "journal-escape: a journal wrote outside the data folder" >&2; done

# Full and read-only disks, where this user may mount a small tmpfs (root on Linux): a full disk plays
# on without saves (exit 0), a read-only folder is refused at the start.
M="$W/mnt"
mkdir -p "$M"
if mount -t tmpfs -o size=256k tmpfs "$M" 2>/dev/null; then
  mkdir -p "$M/d"
  head -c 400000 /dev/zero >"$M/filler" 2>/dev/null
  case_ ok disk-full-menu -- --headless --frames 30 --seed 1 --data-dir "$M/d"
  case_ ok disk-full-level -- --headless --frames 30 --scene 1 --seed 1 --data-dir "$M/d"
  rm -f "$M/filler"
  case_ ok disk-ro-setup -- --headless --frames 5 --seed 1 --data-dir "$M/d"
  mount -o remount,ro "$M"
  case_ bad disk-read-only -- --headless --frames 30 --seed 1 --data-dir "$M/d"
  umount "$M"
else
  echo "(no tmpfs mount for this user: the full and read-only disk cases are left out)"
fi

# Files this user may not read, where the game can run as another user (root dropping to nobody).
if [[ $(id -u) -eq 0 ]] && command -v setpriv >/dev/null && setpriv --reuid=65534 --regid=65534 --clear-groups test -x "$BIN"; then
  chmod 711 "$W"
  NP="$W/np"
  mkdir -p "$NP" && chmod 777 "$NP"
  WRAP=(setpriv --reuid=65534 --regid=65534 --clear-groups)
  case_ ok unreadable-setup -- --headless --frames 5 --seed 1 --data-dir "$NP/d"
  chmod 000 "$NP/d/money" "$NP/d/selectedcar" "$NP/d/%platform/haulroad.log"
  case_ ok unreadable-keys-menu -- --headless --frames 30 --seed 1 --data-dir "$NP/d"
  case_ ok unreadable-keys-level -- --headless --frames 30 --scene 1 --seed 1 --data-dir "$NP/d"
  chmod 000 "$NP/d"
  case_ bad unreadable-folder -- --headless --frames 30 --seed 1 --data-dir "$NP/d"
  chmod 755 "$NP/d"
  WRAP=()
fi

# Other options.
case_ bad frames-negative -- --headless --frames -1 "${d[@]}"
case_ bad frames-zero -- --headless --frames 0 "${d[@]}"
case_ bad frames-overflow -- --headless --frames 99999999999 "${d[@]}"
case_ bad frames-text -- --headless --frames abc "${d[@]}"
case_ bad frames-missing -- --headless "${d[@]}"
case_ bad scene-unknown -- "${h[@]}" --scene 99 "${d[@]}"
case_ bad scene-negative -- "${h[@]}" --scene -1 "${d[@]}"
case_ bad scene-text -- "${h[@]}" --scene abc "${d[@]}"
case_ bad window-zero -- "${h[@]}" --window 0x0 "${d[@]}"
case_ bad window-huge -- "${h[@]}" --window 99999x99999 "${d[@]}"
case_ bad window-text -- "${h[@]}" --window axb "${d[@]}"
case_ bad window-half -- "${h[@]}" --window 1280x "${d[@]}"
case_ bad seed-text -- "${h[@]}" --seed abc "${d[@]}"
case_ bad seed-overflow -- "${h[@]}" --seed 1e9999 "${d[@]}"
case_ bad ads-bogus -- "${h[@]}" --ads bogus "${d[@]}"
case_ bad ads-empty -- "${h[@]}" --ads "" "${d[@]}"
case_ bad ads-over -- "${h[@]}" --ads 200% "${d[@]}"
case_ bad ads-negative -- "${h[@]}" --ads -1 "${d[@]}"
case_ bad ads-nan -- "${h[@]}" --ads NaN "${d[@]}"
case_ bad cloud-file-empty -- "${h[@]}" --cloud "file:" "${d[@]}"
case_ bad cloud-garbage -- "${h[@]}" --cloud "garbage" "${d[@]}"
case_ bad env-cloud-garbage HAULROAD_CLOUD=garbage -- "${h[@]}" "${d[@]}"
case_ bad bench-frames-zero -- --bench-frames 0 "${d[@]}"
case_ bad screenshot-headless -- "${h[@]}" --screenshot "$W/x.png" "${d[@]}"
case_ bad unknown-option -- "${h[@]}" --bogus "${d[@]}"
case_ bad stray-argument -- "${h[@]}" stray "${d[@]}"
case_ bad option-without-value -- "${h[@]}" --data-dir
case_ bad option-repeated -- "${h[@]}" --frames 6 "${d[@]}"
case_ bad response-dev-zero -- "${h[@]}" "${d[@]}" @/dev/zero
case_ bad response-fifo -- "${h[@]}" "${d[@]}" "@$W/fifo"
case_ bad response-folder -- "${h[@]}" "${d[@]}" "@$W/adir"
case_ ok version -- --version
case_ fail dump-fifo -- "${h[@]}" "${d[@]}" --dump-state "$W/fifo"

# The window's own outputs, where a virtual display can be had.
if command -v xvfb-run >/dev/null; then
  WRAP=(xvfb-run -a -s "-screen 0 1280x720x24")
  w=(--frames 3 --window 640x360 "${d[@]}")
  case_ bad window-screenshot-folder -- "${w[@]}" --screenshot "$W/adir"
  case_ fail window-screenshot-no-format -- "${w[@]}" --screenshot "$W/shot.txt" --dump-state "$W/window-dump.json"
  case_ bad window-screenshot-proc -- "${w[@]}" --screenshot /proc/hr-shot.png
  case_ bad window-screenshot-fifo -- "${w[@]}" --screenshot "$W/fifo"
  case_ bad window-dump-folder -- "${w[@]}" --bench-frames 3 --dump-state "$W/adir"
  case_ bad window-script-axis -- "${w[@]}" --screenshot "$W/shot.png" --input-script "$W/axis-number.json"
  WRAP=()
fi

for line in "${report[@]}"; do echo "$line"; done
echo "runs: $run  stack traces: $traces  hangs: $hangs  wrong exit code: $wrong  more than one line: $lines"
[[ $traces -eq 0 && $hangs -eq 0 ]]
