global using Orv.Tests.Shared;
