return { name = "demo", version = 1 }
