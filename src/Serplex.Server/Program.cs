using Serplex.Server;

// dotnet run --project src/Serplex.Server -- --urls http://127.0.0.1:5080
var app = SerplexServer.Build(args);
app.Run();
