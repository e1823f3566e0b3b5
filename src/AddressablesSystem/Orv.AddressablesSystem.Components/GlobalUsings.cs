global using Orv.ServiceLocator.Runtime;
