return { name = "demo", version = 2 }
