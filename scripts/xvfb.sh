# Sourced by the scripts that need a virtual display: start_xvfb SCREEN starts Xvfb on a display number it picks
# itself (-displayfd, so stale sockets of killed servers never get in the way), exports DISPLAY and sets XVFB_PID.
start_xvfb() {
  local screen="$1" number_file
  number_file="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp 3>"$number_file" >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 1 150); do
    [ -s "$number_file" ] && break
    kill -0 "$XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  local number
  number="$(tr -dc '0-9' <"$number_file")"
  rm -f "$number_file"
  if [ -z "$number" ]; then
    echo "Xvfb did not start" >&2
    return 1
  fi
  export DISPLAY=":$number"
}
