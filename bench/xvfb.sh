# Sourced by the bench scripts that draw: start_xvfb WORK starts a private X server (Xvfb picks
# a free display and says which through a file in WORK), sets $xvfb to its process and exports
# DISPLAY. The caller's cleanup kills "$xvfb".
start_xvfb() {
    local work="$1"
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
    xvfb=$!
    for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
    export DISPLAY=":$(tr -dc '0-9' <"$work/display")"
}
