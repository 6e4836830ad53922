Console.WriteLine("ZibbetGame");
