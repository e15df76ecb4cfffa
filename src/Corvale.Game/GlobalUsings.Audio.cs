global using Corvale.Engine.Audio;
