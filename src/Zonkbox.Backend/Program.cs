using Zonkbox.Backend;

// dotnet run --project src/Zonkbox.Backend -- --urls http://127.0.0.1:8787
WebApplication app = BackendApp.Build(args);
app.Run();
