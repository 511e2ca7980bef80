# Shared by the picture scripts (sourced, not run): start_xvfb WIDTH HEIGHT starts an Xvfb of
# its own on the first free display from :90, a little larger than the window, waits for its
# socket, exports DISPLAY and leaves its process id in $xvfb_pid for the caller's clean-up.
start_xvfb() {
  local width="$1" height="$2" n
  for n in $(seq 90 199); do
    if [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; then continue; fi
    Xvfb ":$n" -screen 0 "$((width + 64))x$((height + 64))x24" -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    export DISPLAY=":$n"
    return 0
  done
  echo "no free X display between :90 and :199" >&2
  return 1
}
