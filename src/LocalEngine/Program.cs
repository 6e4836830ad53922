// Console entry of the embedded engine (automatic play-through and maintenance commands).
Console.WriteLine("[LocalEngine] usage: play");
