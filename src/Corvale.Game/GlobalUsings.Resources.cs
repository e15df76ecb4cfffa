global using Corvale.Engine.Assets;
global using Corvale.Engine.Web;
