#!/usr/bin/env bash
# Starts a private PulseAudio with a null sink so audio tests have an output device.
# Usage: `source .ci/pulse.sh` or `eval "$(bash .ci/pulse.sh)"`; stop it with `kill "$RAILHAUL_PULSE_PID"`.

railhaul_pulse_start() {
    if ! command -v pulseaudio >/dev/null 2>&1; then
        echo "pulse.sh: pulseaudio is not installed" >&2
        return 1
    fi

    local runtime home log
    runtime=$(mktemp -d)
    home=$(mktemp -d)
    log="$runtime/pulseaudio.log"

    # setsid and a log file detach the daemon from our stdout, or `$(...)` would wait for it.
    XDG_RUNTIME_DIR="$runtime" HOME="$home" setsid pulseaudio -n --daemonize=no --exit-idle-time=-1 \
        --load="module-null-sink" --load="module-native-protocol-unix" \
        </dev/null >"$log" 2>&1 &
    local pid=$!

    local server="unix:$runtime/pulse/native"
    local tries=0
    until PULSE_SERVER="$server" pactl info >/dev/null 2>&1; do
        tries=$((tries + 1))
        if ! kill -0 "$pid" 2>/dev/null || [ "$tries" -ge 100 ]; then
            echo "pulse.sh: PulseAudio did not come up; its log:" >&2
            cat "$log" >&2
            kill "$pid" 2>/dev/null
            return 1
        fi
        sleep 0.1
    done

    RAILHAUL_PULSE_EXPORTS="export XDG_RUNTIME_DIR=$runtime; export PULSE_SERVER=$server; export RAILHAUL_PULSE_PID=$pid"
}

if [ "${BASH_SOURCE[0]}" != "$0" ]; then
    if railhaul_pulse_start; then
        eval "$RAILHAUL_PULSE_EXPORTS"
        unset RAILHAUL_PULSE_EXPORTS
    else
        return 1
    fi
else
    railhaul_pulse_start || exit 1
    echo "$RAILHAUL_PULSE_EXPORTS"
fi
