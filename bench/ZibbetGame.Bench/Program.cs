Console.WriteLine("[Bench] nothing yet");
