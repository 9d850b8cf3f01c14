using Serplex.Server;

// dotnet run --project src/Serplex.Server -- --urls http://127.0.0.1:5080 (docs/deploy.md lists the settings)
WebApplication app;
try
{
    app = SerplexServer.Build(args);
}
catch (ArgumentException e)
{
    // A bad setting is one line, not a stack trace.
    Console.Error.WriteLine("serplex-server: " + e.Message);
    return 2;
}
try
{
    app.Run();
}
catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
{
    Console.Error.WriteLine("serplex-server: " + e.Message);
    return 3;
}
return 0;
