#!/bin/sh
# The program finds its assets beside itself, so it is started where it is installed.
exec /usr/lib/zeduvaviv/Zeduvaviv "$@"
