# The game server as a container: built from the source with the .NET SDK, run on the official ASP.NET Core runtime
# image as its non-root user, its SQLite database in the volume /var/lib/brimtoll, listening on port 5311.
#   docker build -t brimtoll-server .
#   docker run -d --name brimtoll -p 5311:5311 -v brimtoll-data:/var/lib/brimtoll \
#       -e Brimtoll__PublicUrl=http://192.168.1.20:5311 brimtoll-server
FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY Directory.Build.props nuget.config .editorconfig ./
COPY src/Brimtoll.Protocol/Brimtoll.Protocol.csproj src/Brimtoll.Protocol/
COPY src/Brimtoll.Server/Brimtoll.Server.csproj src/Brimtoll.Server/
# The packages in a layer of their own, so a change of code alone does not download them again.
RUN dotnet restore src/Brimtoll.Server/Brimtoll.Server.csproj
COPY src/Brimtoll.Protocol/ src/Brimtoll.Protocol/
COPY src/Brimtoll.Server/ src/Brimtoll.Server/
RUN dotnet publish src/Brimtoll.Server/Brimtoll.Server.csproj -c Release --no-restore -p:UseAppHost=false -o /app

FROM mcr.microsoft.com/dotnet/aspnet:10.0
# The data folder belongs to the image's own non-root user (APP_UID), so a fresh named volume does too.
RUN mkdir -p /var/lib/brimtoll && chown "$APP_UID" /var/lib/brimtoll
WORKDIR /app
COPY --from=build /app ./
# The image sets ASPNETCORE_HTTP_PORTS=8080; the game's port is 5311, on every interface. The console log is JSON
# lines (the output is not a terminal); Brimtoll__LogFormat=text gives plain lines.
ENV ASPNETCORE_HTTP_PORTS=5311 \
    Brimtoll__DataFolder=/var/lib/brimtoll
EXPOSE 5311
VOLUME /var/lib/brimtoll
USER $APP_UID
# The image has no curl: bash's /dev/tcp asks /health, which checks the database too.
HEALTHCHECK --interval=30s --timeout=5s --start-period=30s --retries=3 \
    CMD bash -c 'exec 3<>/dev/tcp/127.0.0.1/5311 && printf "GET /health HTTP/1.0\r\nHost: localhost\r\n\r\n" >&3 && head -n 1 <&3 | grep -q " 200 "'
ENTRYPOINT ["dotnet", "Brimtoll.Server.dll"]
