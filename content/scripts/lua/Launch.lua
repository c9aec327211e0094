-- Placeholder entry module until the demo scripts arrive.
function LaunchStart() end
function LaunchUpdate() end
function LaunchLateUpdate() end
function LaunchCommand(name, value) end
