-- Times the workloads of one script (its path is the first argument; it returns a list of
-- { name, function }). Each runs once to warm up, then 20 rounds (or the third argument's count):
-- "cold" is the best of the first 5 rounds, "warm" the best of all. Reports through report(name, cold, warm) when the
-- host gives one, else as "name<TAB>cold<TAB>warm" lines, in seconds. The host's wall clock is
-- used when it has one (bench_wallclock); the standalone interpreter's CPU clock is its wall
-- time here (one thread).
local path, only, rounds = ...
if only == "" then only = nil end
rounds = tonumber(rounds) or 20
local clock = bench_wallclock or os.clock
local report = report or function(name, cold, warm)
  io.write(name, "\t", string.format("%.6f", cold), "\t", string.format("%.6f", warm), "\n")
end
local workloads = dofile(path)
for _, w in ipairs(workloads) do
  -- A second argument keeps only the workloads whose names contain it (for profiling one).
  if only and not w[1]:find(only, 1, true) then goto skip end
  local fn = w[2]
  fn()
  local cold, warm = math.huge, math.huge
  for round = 1, rounds do
    collectgarbage()
    local t0 = clock()
    fn()
    local t = clock() - t0
    if round <= 5 and t < cold then cold = t end
    if t < warm then warm = t end
  end
  report(w[1], cold, warm)
  ::skip::
end
