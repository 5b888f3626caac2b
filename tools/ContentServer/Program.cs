Console.WriteLine("content server: not built yet");
return 0;
