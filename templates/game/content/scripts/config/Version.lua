-- The game's version line, shown on its screen; changes nothing by itself.
return { name = "my game", version = 1 }
