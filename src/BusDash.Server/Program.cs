using BusDash.Server;

// The service as a program of its own:
//   dotnet run -c Release --project src/BusDash.Server -- --urls http://0.0.0.0:8080 --db PATH --content DIR
return await ServerProgram.RunAsync(args, Console.Out, Console.Error);
