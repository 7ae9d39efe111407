#!/usr/bin/env bash
# Soak: the board with all 32 patterns running, for a long while, in the Release build's window, and
# what the runtime's own counters say about garbage collection meanwhile.
#
#   bench/soak/run.sh [MINUTES]        (default 10)
#
# Starts a virtual X display and a sound server with a null sink of its own (its own runtime folder and
# home, so it runs beside the window tests), builds and starts the Release program with --debug, sets a
# pattern on every pad by mouse (mixer button, the pad, two steps, the panel's close button), opens the
# first pad's panel so its step lights run, and lets it play for MINUTES. The program writes a statistics
# line every 10 s; the summary at the end covers the lines of the soak only (not the setting up): frames,
# collections of generation 0, 1 and 2, the longest pause collections caused in one frame (every managed
# thread stands still for it, the audio callback too), the slowest frame's work, the bytes the main
# thread allocated a frame and those every thread allocated. It exits 1 when a collection of generation 1 or 2 happened or a pause passed
# 1 ms. A measurement, not a test: the suite never runs it.
#
# Needs Xvfb, xdotool, pulseaudio (with pactl and parec), sox and the .NET SDK. Where each control lies is the board's
# fixed 1280 × 720 layout (the window fills a screen of that size); every click is checked against the
# program's own "pressed NAME" line, so a moved control stops the script instead of soaking the wrong board.
#
# Measured on the shared 4-core build machine, software GL, 10 minutes, on pad k the steps k and k + 15 (counted round the 30):
#   61 statistics lines, 33 363 frames; collections gen0 0, gen1 0, gen2 0 (none since the first
#   frame); longest pause 0.000 ms; 0 B a frame on the main thread in every steady period (42 B in the
#   first, which holds the last presses); 60 816 B by the whole process over the 10 min, in 8 KB buffers
#   of the log's thread (the statistics lines themselves); loudest sample at the sink at the end 1.0.
#   Frames: 12-26 ms of work on average (software GL; the test suite ran beside it for a minute), so
#   38-60 frames a second; collections are not why.
set -euo pipefail
# One compound command, read whole before it runs, so an edit to this file cannot change a run under way.
{
cd "$(dirname "$0")/../.."

minutes=${1:-10}
[[ "$minutes" =~ ^[0-9]+$ && "$minutes" -ge 1 ]] || { echo "usage: $0 [MINUTES]" >&2; exit 2; }
for tool in Xvfb xdotool pulseaudio pactl parec sox dotnet; do
  command -v "$tool" >/dev/null || { echo "soak: $tool is missing" >&2; exit 2; }
done

work=$(mktemp -d /tmp/lumtrax-soak.XXXXXX)
log="$work/program.log"
xvfb_pid="" app_pid=""
home="$work/home"
export XDG_RUNTIME_DIR="$work/runtime"
mkdir -p "$home" && mkdir -m 700 "$XDG_RUNTIME_DIR"
# The sound server and the program keep their files in the soak's own home; the build uses the real one.
in_home() { HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/share" XDG_STATE_HOME="$home/state" LUMTRAX_DATA_DIR="$home/data" "$@"; }

cleanup() {
  [ -n "$app_pid" ] && kill -TERM "$app_pid" 2>/dev/null && { timeout 10 tail --pid="$app_pid" -f /dev/null || kill -KILL "$app_pid" 2>/dev/null; }
  in_home pulseaudio --kill 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill -TERM "$xvfb_pid" 2>/dev/null
  [ -n "${SOAK_KEEP:-}" ] && echo "soak: kept $work" || rm -rf "$work"
}
trap cleanup EXIT

say() { printf '[%s] %s\n' "$(date +%T)" "$*"; }

# Above the numbers the window tests take (:90 to :189).
for n in $(seq 300 399); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=":$n"; break; fi
  xvfb_pid=""
done
[ -n "$xvfb_pid" ] || { echo "soak: no free display" >&2; exit 1; }
say "display $DISPLAY"

# 48 kHz float, as most desktops run today, so the mix reaches the sink unconverted.
in_home pulseaudio -n --load="module-null-sink sink_name=out rate=48000 format=float32le" \
  --load=module-native-protocol-unix --exit-idle-time=-1 --disable-shm=yes -D
for _ in $(seq 50); do in_home pactl info >/dev/null 2>&1 && break; sleep 0.1; done
in_home pactl info >/dev/null 2>&1 || { echo "soak: the sound server did not start" >&2; exit 1; }
say "sound server in $XDG_RUNTIME_DIR"

dotnet build -c Release src/Lumtrax.Desktop -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dll=src/Lumtrax.Desktop/bin/Release/net10.0/Lumtrax.Desktop.dll
LIBGL_ALWAYS_SOFTWARE=1 in_home dotnet "$dll" --debug >"$log" 2>&1 &
app_pid=$!

window=""
for _ in $(seq 120); do
  kill -0 "$app_pid" 2>/dev/null || { cat "$log"; echo "soak: the program ended early" >&2; exit 1; }
  window=$(xdotool search --name '^Lumtrax$' 2>/dev/null | head -1) && [ -n "$window" ] && break
  sleep 0.25
done
[ -n "$window" ] || { echo "soak: no window" >&2; exit 1; }
xdotool windowmove "$window" 0 0 windowsize "$window" 1280 720
sleep 3
say "window $window: $(xdotool getwindowgeometry "$window" | tr '\n' ' ')"

pressed() { grep -c "^pressed $1\$" "$log" || true; }

# Clicks NAME at canvas point X Y, held for longer than a frame, until the program logs its press.
click() {
  local name=$1 x=$2 y=$3 before attempt
  before=$(pressed "$name")
  for attempt in 1 2 3; do
    xdotool mousemove "$x" "$y"; sleep 0.06
    xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
    xdotool mousemove 0 0
    for _ in $(seq 40); do [ "$(pressed "$name")" -gt "$before" ] && return 0; sleep 0.05; done
  done
  echo "soak: no press of $name at $x,$y; last lines:" >&2; tail -5 "$log" >&2; exit 1
}

# The board's layout: pads 8 to a row 126 apart from (199, 160); steps 15 to a row, 54 and 76 apart
# from (43, 513); the mixer button top right; the panel's close button below the steps.
pad() { click "Button$1" $((199 + 126 * (($1 - 1) % 8))) $((160 + 126 * (($1 - 1) / 8))); sleep 1; }
step() { click "Seq1Button$1" $((43 + 54 * (($1 - 1) % 15))) $((513 + 76 * (($1 - 1) / 15))); }
mixer() { click MixerButton 1142 36; sleep 0.5; }
close_panel() { click SeqCloseButton 775 676; sleep 1; }

for k in $(seq 32); do
  mixer; pad "$k"; step $(((k - 1) % 30 + 1)); step $(((k + 14) % 30 + 1)); close_panel
done
say "a pattern on all 32 pads"
mixer; pad 1
say "panel of pad 1 open; soaking for $minutes min"

first=$(($(grep -c '^frames: ' "$log" || true) + 1))
sleep $((minutes * 60 + 5))
kill -0 "$app_pid" 2>/dev/null || { tail -20 "$log"; echo "soak: the program ended during the soak" >&2; exit 1; }

# The patterns must still be playing, or the soak measured a silent board.
in_home timeout 2 parec -d out.monitor --raw --format=float32le --rate=48000 --channels=2 >"$work/sink.raw" 2>/dev/null || true
peak=$(sox -t raw -r 48000 -e floating-point -b 32 -c 2 "$work/sink.raw" -n stat 2>&1 | awk '/^Maximum amplitude/ { print $3 }')
say "loudest sample at the sink in the last 2 s: ${peak:-none}"
awk -v p="${peak:-0}" 'BEGIN { exit !(p > 0.05) }' || { echo "soak: the board is silent at the end" >&2; exit 1; }

grep '^frames: ' "$log" | tail -n +"$first" >"$work/stats"
echo "--- statistics lines of the soak"
cat "$work/stats"
echo "--- summary"
# frames: F in S s, D drawn; work A ms ..., M ms at most; B bytes allocated a frame, T by the process in all; collections gen0/gen1/gen2 a/b/c (...), longest pause in one frame P ms (...)
awk '
  {
    frames += $2
    for (i = 1; i <= NF; i++) {
      if ($i == "most;") { w = $(i - 3) + 0; if (w > work) work = w }
      if ($i == "bytes" && $(i + 1) == "allocated") { b = $(i - 1) + 0; if (b > bytes) bytes = b }
      if ($i == "process" && $(i - 1) == "the") all += $(i - 3)
      if ($i == "gen0/gen1/gen2") { split($(i + 1), g, "/"); g0 += g[1]; g1 += g[2]; g2 += g[3] }
      if ($i == "frame" && $(i - 1) == "one") { p = $(i + 1) + 0; if (p > pause) pause = p }
    }
    lines++
  }
  END {
    printf "%d lines, %d frames; collections gen0 %d, gen1 %d, gen2 %d; longest pause in one frame %.3f ms; slowest frame %.2f ms; at most %d bytes allocated a frame on the main thread, %d by the whole process over the soak\n", lines, frames, g0, g1, g2, pause, work, bytes, all
    if (lines == 0) { print "no statistics lines"; exit 1 }
    exit (g1 > 0 || g2 > 0 || pause > 1.0) ? 1 : 0
  }' "$work/stats"
exit
}
