using TavroParty.Server;

// A shared deployment: `dotnet run --project src/TavroParty.Server -- --urls http://0.0.0.0:8080`
// with Database__Provider=postgres and Database__ConnectionString set (see the README).
try
{
    var app = ServerApp.Build(args);
    await ServerApp.PrepareStoreAsync(app);
    await app.RunAsync();
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("TavroParty.Server cannot start: " + e.Message);
    return 2;
}

/// <summary>Entry point of the server process (also lets tests reach the app's assembly).</summary>
public partial class Program;
