Console.WriteLine("Lintora");
return 0;
