# Shared by the picture scripts (sourced, not run): start_xvfb WIDTH HEIGHT starts an Xvfb of
# its own, a little larger than the window, on a display number Xvfb picks itself (-displayfd:
# it writes the number once it accepts connections), exports DISPLAY and leaves its process id
# in $xvfb_pid for the caller's clean-up.
start_xvfb() {
  local width="$1" height="$2" number_file n=""
  number_file=$(mktemp)
  Xvfb -displayfd 3 -screen 0 "$((width + 64))x$((height + 64))x24" -nolisten tcp 3>"$number_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 200); do
    n=$(tr -dc '0-9' <"$number_file")
    [ -n "$n" ] && break
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.05
  done
  rm -f "$number_file"
  if [ -z "$n" ]; then
    echo "Xvfb did not start" >&2
    return 1
  fi
  export DISPLAY=":$n"
}
