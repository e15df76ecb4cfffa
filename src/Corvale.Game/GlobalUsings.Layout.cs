global using Corvale.Engine.Layout;
