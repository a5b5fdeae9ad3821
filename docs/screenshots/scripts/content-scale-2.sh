#!/bin/sh
# GLFW takes the content scale from the Xft.dpi resource on the root window, as xrdb would set it; a client that
# stays connected keeps the server from resetting (and dropping the resource) between the two. The resource is set
# until it reads back: set before the watching client has connected, it can go with a reset.
xprop -root -spy >/dev/null 2>&1 &
keep=$!
tries=0
until xprop -root RESOURCE_MANAGER 2>/dev/null | grep -q "Xft.dpi: 192"; do
    tries=$((tries + 1))
    if [ "$tries" -gt 100 ]; then
        echo "Could not set Xft.dpi on the root window." >&2
        kill $keep
        exit 1
    fi
    xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER "Xft.dpi: 192"
done
dotnet run --project src/Desktop -- "$@"
rc=$?
kill $keep
exit $rc
