Console.WriteLine("TavroParty");
