#!/bin/sh
# GLFW takes the content scale from the Xft.dpi resource on the root window, as xrdb would set it; a client that
# stays connected keeps the server from resetting (and dropping the resource) between the two.
xprop -root -spy >/dev/null 2>&1 &
keep=$!
xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER "Xft.dpi: 192"
dotnet run --project src/Desktop -- "$@"
rc=$?
kill $keep
exit $rc
