# gpsd and gpsfake: the desktop location tests feed a recorded receiver to a gpsd on a loopback port (52940).
need_packages="$need_packages gpsd gpsd-clients"
