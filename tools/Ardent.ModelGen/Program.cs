using Ardent.ModelGen;

// Writes the demo's models (glTF) and the world scene into a content folder (default: ./content).
var content = args.Length > 0 ? args[0] : "content";
var written = DemoContent.Write(content);
foreach (var f in written)
    Console.WriteLine(f);
