-- The entry script: counts its runs, so that a restart shows it ran again.
runs = (runs or 0) + 1
function double(x) return x * 2 end
return runs
