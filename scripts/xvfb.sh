# Virtual displays for the window scripts (sourced, not run). Xvfb itself picks a free display number and writes it
# to a file descriptor (-displayfd), so displays started side by side never race for one number.
#   xvfb_start VAR     starts one 1920x1080 display and sets VAR to its name (":N"); fails after 20 s
#   xvfb_stop_all      stops every display this shell started (call it from the script's EXIT trap)
xvfb_pids=()
xvfb_files=()

xvfb_start() {
  local var=$1 file pid number i
  file=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$file" >/dev/null 2>&1 &
  pid=$!
  xvfb_pids+=("$pid")
  xvfb_files+=("$file")
  # The number comes once the server listens, newline-terminated.
  for ((i = 0; i < 200; i++)); do
    number=$(head -n1 "$file" 2>/dev/null || true)
    if [ -n "$number" ] && [ "$(wc -l <"$file")" -ge 1 ]; then
      printf -v "$var" ':%s' "$number"
      return 0
    fi
    kill -0 "$pid" 2>/dev/null || { echo "xvfb: Xvfb stopped before it gave a display number" >&2; return 1; }
    sleep 0.1
  done
  echo "xvfb: Xvfb gave no display number in 20 s" >&2
  return 1
}

xvfb_stop_all() {
  local pid i
  for pid in "${xvfb_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  # A polite stop lets Xvfb remove its lock and socket; one that lingers past 5 s is killed.
  for pid in "${xvfb_pids[@]}"; do
    for ((i = 0; i < 50; i++)); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  done
  rm -f "${xvfb_files[@]}"
  xvfb_pids=()
  xvfb_files=()
}
