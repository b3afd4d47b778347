# The measurements of bench/run, under its virtual display (bench/run sets the BENCH_ variables). Prints one line a
# figure: what, the figure, its yardstick, the ratio and the goal.
set -euo pipefail
here="$BENCH_HERE" prog="$BENCH_PROG" bare="$BENCH_BARE" probe="$BENCH_PROBE"
tmp="$(mktemp -d)"
export CI=1 XDG_STATE_HOME="$tmp/state" XDG_DATA_HOME="$tmp/data"
# Pages of our own on loopback; every address the program would open points here (a page that is not there, but
# for the canvas page of the web figure), so that nothing the program does reaches past this machine.
mkdir -p "$tmp/site"
cp "$here/bench/pages/canvas.html" "$tmp/site/"
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
python3 -m http.server --bind 127.0.0.1 "$port" --directory "$tmp/site" > /dev/null 2>&1 &
server=$!
trap 'kill $server 2> /dev/null || true; rm -rf "$tmp"' EXIT
local_site() { sed -E "s#\"https?://[^\"]*\"#\"http://127.0.0.1:$port/$1\"#" "$here/content/settings.yaml"; }
local_site not-here > "$tmp/settings.yaml"
count=0
fresh() { count=$((count + 1)); echo "$tmp/prefs-$count.sqlite"; }
# say PARTS...: one line of the parts joined.
say() { local IFS=; echo "$*"; }
has() { [[ " $BENCH_ONLY " == *" $1 "* ]]; }
# field KEY LINE: the value after KEY in a probe's line.
field() { awk -v k="$1" '{ for (i = 1; i < NF; i++) if ($i == k) print $(i + 1) }' <<<"$2"; }
median() {
  sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "?"; else if (NR % 2) print a[(NR + 1) / 2]; else printf "%.2f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }'
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b + 0 == 0) print "?"; else printf "%.2f", a / b }'; }
atmost() { awk -v v="$1" -v g="$2" 'BEGIN { print (v != "?" && v + 0 <= g + 0) ? "met" : "NOT met" }'; }
atleast() { awk -v v="$1" -v g="$2" 'BEGIN { print (v != "?" && v + 0 >= g + 0) ? "met" : "NOT met" }'; }
minus() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.1f", a - b }'; }

# The program in its window at a scene with a fresh store, as a user starts it; PID in $pid once it has drawn.
launch() {
  "$prog" --content "$here/content" --settings "$tmp/settings.yaml" --prefs "$(fresh)" --scene "$1" > /dev/null &
  pid=$!
  "$probe" ready "$pid" > /dev/null
}
# The bare window in a mode, once it has drawn.
launch_bare() {
  "$bare" "$@" &
  pid=$!
  "$probe" ready "$pid" > /dev/null
}
stop() { kill "$1" 2> /dev/null || true; wait "$1" 2> /dev/null || true; }
pss() { awk '/^Pss:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/smaps_rollup"; }

# plan SCENE "click SEL" | "at SEL" ...: where each element is on screen (its centre, y downwards) once the steps
# before it were taken, read from the same scene run headless at the same size; one "x y" line a step.
plan() {
  local scene="$1" script="" step
  shift
  for step in "$@"; do
    script+="get ${step#* }.rect"$'\n'
    [ "${step%% *}" = click ] && script+="click ${step#* }"$'\n'"frames 30"$'\n'
  done
  "$prog" --headless --content "$here/content" --settings "$tmp/settings.yaml" --prefs "$(fresh)" --scene "$scene" --script - <<< "$script" |
    awk -F'[][,]' '{ printf "%d %d\n", $2 + $4 / 2, 720 - ($3 + $5 / 2) }'
}
# A click with the real pointer: pressed and released in frames of their own, then time for what it opens.
press() { xdotool mousemove "$1" "$2" mousedown 1 sleep 0.05 mouseup 1 sleep 0.5; }
# Three times to and fro, 150 pixels, one step each 1/60 s, holding the title bar at X Y.
drag() {
  local x="$1" y="$2" i d steps=(mousemove "$1" "$2" mousedown 1 sleep 0.1)
  for i in $(seq 1 180); do
    d=$(( i % 60 < 30 ? (i % 60) * 5 : (60 - i % 60) * 5 ))
    steps+=(mousemove $((x + d)) $((y + d / 3)) sleep 0.016)
  done
  xdotool "${steps[@]}" mouseup 1
}

first_bare() { "$probe" first-frame 1280 720 -- "$bare"; }
first_prog() { "$probe" first-frame 1280 720 -- "$prog" --content "$here/content" --settings "$tmp/settings.yaml" --prefs "$(fresh)" --scene "$1"; }
if has startup; then
  for scene in start launcher desktop10; do
    rs=() ps=() bs=()
    for i in $(seq 1 "$BENCH_RUNS"); do
      # Paired and interleaved: each pair starts the other one first.
      if (( i % 2 )); then
        b=$(first_bare); p=$(first_prog "$scene")
      else
        p=$(first_prog "$scene"); b=$(first_bare)
      fi
      b=$(field first-frame-ms "$b") p=$(field first-frame-ms "$p")
      bs+=("$b") ps+=("$p") rs+=("$(ratio "$p" "$b")")
    done
    r=$(printf '%s\n' "${rs[@]}" | median)
    say "start to first non-black frame, $scene, fresh store: $(printf '%s\n' "${ps[@]}" | median) ms, bare window " \
      "$(printf '%s\n' "${bs[@]}" | median) ms (medians of $BENCH_RUNS): ratio $r, the median of the pairs' (goal at " \
      "most 1.25: $(atmost "$r" 1.25))"
  done
fi

# The bare loop with N window-sized textures over the full-window one, presenting every frame: CPU per frame, fps.
declare -A yard_cpu yard_fps
yardstick() {
  if [ -z "${yard_cpu[$1]:-}" ]; then
    launch_bare windows "$1"
    local m; m=$("$probe" measure "$pid" 3 0.5)
    stop "$pid"
    yard_cpu[$1]=$(field cpu-ms-per-frame "$m") yard_fps[$1]=$(field fps "$m")
  fi
}

if has drag || has memory; then
  declare -A open_steps
  open_steps[desktop10]="explorer:#startExplorer photos:#startPhotos notepad:#startNotepad personalise:#tilePersonalise about:#tileAbout"
  open_steps[desktop7]="explorer:#startExplorer photos:#startPhotos notepad:#startNotepad about:#linkAbout"
  for scene in desktop10 desktop7; do
    has drag || [ "$scene" = desktop10 ] || continue
    read -ra others <<< "${open_steps[$scene]}"
    one=""
    for n in 1 2 4 6; do
      has drag || [ "$n" = 4 ] || continue
      # The dragged window, the calculator, opens last, over the others; a desktop with fewer windows opens all.
      want=$((n - 1)); (( want > ${#others[@]} )) && want=${#others[@]}
      steps=()
      for o in "${others[@]:0:$want}"; do steps+=("click #startButton" "click ${o#*:}"); done
      steps+=("click #startButton" "click #startCalculator" "at #apps/calculator/titlebar")
      mapfile -t at < <(plan "$scene" "${steps[@]}")
      launch "$scene"
      for ((k = 0; k < ${#steps[@]} - 1; k++)); do press ${at[$k]}; done
      opened=$((want + 1))
      if [ "$scene" = desktop10 ] && [ "$opened" = 4 ]; then windows_pss=$(pss "$pid"); fi
      if has drag; then
        m=$("$probe" during "$pid" -- bash -c "$(declare -f drag); drag ${at[-1]}")
        yardstick "$opened"
        c=$(field cpu-ms-per-frame "$m") f=$(field fps "$m")
        [ "$n" = 1 ] && one="$c"
        note=""; [ "$opened" != "$n" ] && note=" (all $opened it has)"
        w=windows; [ "$n" = 1 ] && w=window
        say "drag a window, $scene, $n $w open$note, real pointer: $f fps presented, bare loop ${yard_fps[$opened]} " \
          "fps (goal within 2 of it: $(atleast "$f" "$(minus "${yard_fps[$opened]}" 2)"))"
        say "  the same drag: CPU $c ms per presented frame ($(field cpu-percent "$m") % of a core), bare loop with $opened " \
          "window textures ${yard_cpu[$opened]} ms: ratio $(ratio "$c" "${yard_cpu[$opened]}") (goal at most 1.3: " \
          "$(atmost "$(ratio "$c" "${yard_cpu[$opened]}")" 1.3)); $(ratio "$c" "$one") times 1 window's (goal at most 1.3 " \
          "with 6: $(atmost "$(ratio "$c" "$one")" 1.3))"
      fi
      stop "$pid"
    done
  done
fi

if has typing; then
  yardstick 0
  mapfile -t at < <(plan desktop10 "click #startButton" "click #startNotepad" "click #apps/notepad/text")
  launch desktop10
  for p in "${at[@]}"; do press $p; done
  keys="the quick brown fox jumps over"
  m=$("$probe" during "$pid" -- xdotool type --delay 100 "$keys")
  empty=$(awk -v c="$(field cpu-ms "$m")" -v n="${#keys}" 'BEGIN { printf "%.1f", c / n }')
  say "one key typed into the editor, nearly empty: CPU $empty ms per key ($(field presented "$m") frames for " \
    "${#keys} keys), one bare full-window frame ${yard_cpu[0]} ms: ratio $(ratio "$empty" "${yard_cpu[0]}") (goal " \
    "at most 1.3: $(atmost "$(ratio "$empty" "${yard_cpu[0]}")" 1.3))"
  m=$("$probe" measure "$pid" 10 1)
  caret_fps=$(field fps "$m") caret=$(field cpu-percent "$m")
  # Ten lines of ten, copied and pasted 99 times after them: 10,000 characters more.
  xdotool type --delay 5 "$(printf 'abcdefghi\n%.0s' $(seq 1 10))"
  xdotool key ctrl+a sleep 0.1 key ctrl+c sleep 0.1 key ctrl+End sleep 0.1
  for i in $(seq 1 99); do xdotool key ctrl+v sleep 0.05; done
  m=$("$probe" during "$pid" -- xdotool type --delay 100 "$keys")
  full=$(awk -v c="$(field cpu-ms "$m")" -v n="${#keys}" 'BEGIN { printf "%.1f", c / n }')
  say "one key typed into the editor holding 10,000 characters: CPU $full ms per key: ratio " \
    "$(ratio "$full" "${yard_cpu[0]}") to one bare frame (goal at most 1.3: " \
    "$(atmost "$(ratio "$full" "${yard_cpu[0]}")" 1.3)), $(ratio "$full" "$empty") times the empty one's (goal at " \
    "most 1.2: $(atmost "$(ratio "$full" "$empty")" 1.2))"
  stop "$pid"
  launch_bare rate "$caret_fps"
  m=$("$probe" measure "$pid" 10 1)
  stop "$pid"
  say "the editor open, its caret blinking, over 10 s: $caret % of a core at $caret_fps frames a second, the bare " \
    "loop presenting as many: $(field cpu-percent "$m") %: ratio $(ratio "$caret" "$(field cpu-percent "$m")") " \
    "(goal at most 1.3: $(atmost "$(ratio "$caret" "$(field cpu-percent "$m")")" 1.3))"
fi

if has memory; then
  launch_bare
  sleep 2
  bare_pss=$(pss "$pid")
  stop "$pid"
  launch launcher
  sleep 2
  launcher_pss=$(pss "$pid")
  stop "$pid"
  say "proportional memory (PSS), launcher: $launcher_pss MiB, bare window $bare_pss MiB: ratio " \
    "$(ratio "$launcher_pss" "$bare_pss") (goal at most 1.6: $(atmost "$(ratio "$launcher_pss" "$bare_pss")" 1.6))"
  say "proportional memory (PSS), desktop10 with four windows: $windows_pss MiB: ratio " \
    "$(ratio "$windows_pss" "$bare_pss") to the bare window (goal at most 2: " \
    "$(atmost "$(ratio "$windows_pss" "$bare_pss")" 2))"
fi

if has idle; then
  # The bare window doing nothing but reading its events 60 times a second, as an idle program does.
  launch_bare
  m=$("$probe" measure "$pid" 10 2)
  stop "$pid"
  bare_idle=$(field cpu-percent "$m")
  for scene in desktop10 desktop8 desktop7 vista desktopXP desktopLinux; do
    # Vista's scene boots first: its clip (9 s) and the sign-in (3 s) before the desktop.
    settle=2; [ "$scene" = vista ] && settle=15
    launch "$scene"
    m=$("$probe" measure "$pid" 10 "$settle")
    stop "$pid"
    say "idle, $scene, 10 s after $settle s to settle: $(field cpu-percent "$m") % of a core, $(field presented "$m") frames presented " \
      "(goal at most 1 %: $(atmost "$(field cpu-percent "$m")" 1)); the bare window reading its events: $bare_idle %"
  done
fi

if has web; then
  # A page that draws 60 frames a second, served on loopback (this run has a network of its own, loopback only).
  url="http://127.0.0.1:$port/canvas.html"
  "$probe" record "$url" "$tmp/frames" 120 > /dev/null
  local_site not-here | sed -E "s#^(web.maps: ).*#\1\"$url\"#" > "$tmp/web-settings.yaml"
  # The Linux desktop's maps app shows its page on the whole screen.
  "$prog" --content "$here/content" --prefs "$(fresh)" --settings "$tmp/web-settings.yaml" --network local --scene "linux maps" \
    > /dev/null 2> "$tmp/web.log" &
  pid=$!
  "$probe" ready "$pid" > /dev/null
  m=$("$probe" measure "$pid" 10 5)
  stop "$pid"
  cat "$tmp/web.log" >&2
  # The view's own count at its close: frames that came from the browser, frames decoded, frames shown.
  cast=$(sed -n 's/.*screencast: \([0-9]*\) frames came, \([0-9]*\) decoded, \([0-9]*\) shown.*/\1 \2 \3/p' "$tmp/web.log" | tail -1)
  read -r came decoded shown <<< "${cast:-? ? ?}"
  launch_bare jpeg "$tmp/frames"
  y=$("$probe" measure "$pid" 10 1)
  stop "$pid"
  c=$(field cpu-ms-per-frame "$m") f=$(field fps "$m") yc=$(field cpu-ms-per-frame "$y")
  say "a 60 fps canvas page on the whole screen in the web view: $f fps shown (goal at least 50: $(atleast "$f" 50)), " \
    "the program's own CPU (its browser apart) $(field cpu-percent "$m") % of a core, $c ms per frame; a bare loop " \
    "decoding the same screencast JPEGs with SkiaSharp, uploading and drawing them: $yc ms per frame at " \
    "$(field fps "$y") fps: ratio $(ratio "$c" "$yc") (goal at most 1.2: $(atmost "$(ratio "$c" "$yc")" 1.2))"
  say "  the same page, counted by the view from its start to its close: $came frames came, $decoded decoded, $shown shown: " \
    "$(ratio "$decoded" "$shown") decodes per frame shown (goal at most 1.05: $(atmost "$(ratio "$decoded" "$shown")" 1.05))"
fi
